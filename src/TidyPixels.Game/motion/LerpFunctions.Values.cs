using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

public static partial class LerpFunctions
{
    /// <summary>Moves the image's fill amount linearly to <paramref name="am"/> over <paramref name="time"/> seconds, until within 0.001 of it.</summary>
    public static Routine SmoothFillAmount(UIImage img, float am, float time)
    {
        ArgumentNullException.ThrowIfNull(img);
        return new FloatChange(img.GameObject, img, FloatProperty.FillAmount, null, am, time, FloatTest.Gap, 0.001f, waits: false, delay: 0f);
    }

    /// <summary>Moves the image's fill amount linearly from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds; the first step always writes.</summary>
    public static Routine SmoothFillerAmount(UIImage img, float from, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(img);
        return new FloatChange(img.GameObject, img, FloatProperty.FillAmount, from, to, time, FloatTest.BelowOneAfterFirst, 0f, waits: false, delay: 0f);
    }

    /// <summary>Waits <paramref name="delayTime"/> seconds, then acts as <see cref="SmoothFillerAmount"/>.</summary>
    public static Routine SmoothFillerAmountWithDelay(UIImage img, float from, float to, float time, float delayTime)
    {
        ArgumentNullException.ThrowIfNull(img);
        return new FloatChange(img.GameObject, img, FloatProperty.FillAmount, from, to, time, FloatTest.BelowOneAfterFirst, 0f, waits: true, delay: delayTime);
    }

    /// <summary>Waits <paramref name="delayTime"/> seconds, then moves the camera's field of view linearly to <paramref name="targetFow"/> degrees over <paramref name="time"/> seconds.</summary>
    public static Routine SmoothCameraFOWDelay(Camera camera, float targetFow, float time, float delayTime)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return new FloatChange(camera.GameObject, camera, FloatProperty.FieldOfView, null, targetFow, time, FloatTest.Gap, 0.01f, waits: true, delay: delayTime);
    }

    /// <summary>Moves the camera's orthographic size linearly to <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
    public static Routine SmoothCameraOrthoSize(Camera camera, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return new FloatChange(camera.GameObject, camera, FloatProperty.OrthographicSize, null, to, time, FloatTest.Gap, 0.01f, waits: false, delay: 0f);
    }

    /// <summary>Moves the volume of audio source <paramref name="start"/> linearly to <paramref name="end"/> over <paramref name="time"/> seconds.</summary>
    public static Routine smoothAudioFloat(AudioSource start, float end, float time)
    {
        ArgumentNullException.ThrowIfNull(start);
        return new FloatChange(start.GameObject, start, FloatProperty.Volume, null, end, time, FloatTest.Gap, 0.01f, waits: false, delay: 0f);
    }

    /// <summary>
    /// Runs a number linearly from <paramref name="start"/> to <paramref name="end"/> over
    /// <paramref name="time"/> seconds and touches nothing in the scene: the caller keeps the routine and
    /// reads <see cref="SmoothFloatRoutine.Value"/> while it runs.
    /// </summary>
    public static SmoothFloatRoutine smoothFloat(float start, float end, float time) => new(start, end, time);

    /// <summary>Moves the speed of the animator on <paramref name="t"/> linearly to <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
    public static Routine SmoothAnimatorSpeed(GameObject t, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new FloatChange(t, t.GetComponent<Animator>(), FloatProperty.AnimatorSpeed, null, to, time, FloatTest.AtMostOne, 0f, waits: false, delay: 0f);
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds, sets blend shape 0 of <paramref name="m"/> to
    /// <paramref name="from"/>, then moves it linearly to <paramref name="to"/> over <paramref name="time"/> seconds.
    /// </summary>
    public static Routine ChangeBlendshape(SkinnedMeshRenderer m, float from, float to, float time, float delay)
    {
        ArgumentNullException.ThrowIfNull(m);
        return new FloatChange(m.GameObject, m, FloatProperty.BlendShape0, from, to, time, FloatTest.AtMostOne, 0f, waits: true, delay: delay);
    }

    /// <summary>
    /// Every frame closes the fraction <paramref name="speed"/> (clamped to [0, 1]) of the gap between the
    /// rectangle's width and <paramref name="to"/>, keeping its height, until within <paramref name="accuracy"/>.
    /// </summary>
    public static Routine smoothChangeSizeDelta(UIElement obj, float to, float speed, float accuracy)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new ApproachWidth(obj, to, speed, accuracy);
    }

    /// <summary>Brings the body to rest: 100 frames, the first at once, each keeping 95 % of its velocity and angular velocity.</summary>
    public static Routine SmoothDisableRigidbody(Rigidbody t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new SlowDown(t);
    }

    /// <summary>A number run from a start to an end over a duration, kept only inside the routine.</summary>
    public sealed class SmoothFloatRoutine : Routine
    {
        private readonly float _start;
        private readonly float _end;
        private readonly float _multiplier;
        private float _ratio;

        internal SmoothFloatRoutine(float start, float end, float time)
        {
            _start = start;
            _end = end;
            _multiplier = Rate(time);
            Value = start;
        }

        /// <summary>The number as the last step left it.</summary>
        public float Value { get; private set; }

        protected override RoutineStep Step(float dt)
        {
            if (!(MathF.Abs(_end - Value) > 0.01f))
                return RoutineStep.End;
            _ratio += Share(dt, _multiplier);
            Value = Lerp(_start, _end, Clamp01(_ratio));
            return RoutineStep.NextFrame;
        }
    }

    private enum FloatProperty : byte
    {
        FillAmount,
        FieldOfView,
        OrthographicSize,
        Volume,
        AnimatorSpeed,
        BlendShape0,
    }

    private enum FloatTest : byte
    {
        /// <summary>Continues while the value is more than the tolerance from the target.</summary>
        Gap,

        /// <summary>Continues while the progress is below 1, tested from the second step on.</summary>
        BelowOneAfterFirst,

        /// <summary>Continues while the progress is at most 1.</summary>
        AtMostOne,
    }

    /// <summary>A linear change of one number on a component.</summary>
    private sealed class FloatChange : LerpRoutine
    {
        private readonly GameObject _owner;
        private readonly Component? _target;
        private readonly FloatProperty _property;
        private readonly float? _from;
        private readonly float _to;
        private readonly float _time;
        private readonly FloatTest _test;
        private readonly float _tolerance;
        private float _beg;
        private float _ratio;
        private float _multiplier;
        private bool _first;

        public FloatChange(GameObject owner, Component? target, FloatProperty property, float? from, float to, float time,
            FloatTest test, float tolerance, bool waits, float delay)
        {
            _owner = owner;
            _target = target;
            _property = property;
            _from = from;
            _to = to;
            _time = time;
            _test = test;
            _tolerance = tolerance;
            Prepare(waits, delay);
        }

        private bool Usable => !_owner.IsDestroyed && _target is not null &&
                               (_property != FloatProperty.BlendShape0 || ((SkinnedMeshRenderer)_target).BlendShapeCount > 0);

        protected override void SetUp()
        {
            _ratio = 0f;
            _multiplier = Rate(_time);
            _first = true;
            if (!Usable)
                return;
            if (_property == FloatProperty.BlendShape0)
                Write(_from!.Value);
            _beg = _from ?? Read();
        }

        protected override RoutineStep Run(float dt)
        {
            if (!Usable)
                return RoutineStep.End;
            bool goOn = _test switch
            {
                FloatTest.Gap => MathF.Abs(_to - Read()) > _tolerance,
                FloatTest.BelowOneAfterFirst => _first || _ratio < 1f,
                _ => _ratio <= 1f,
            };
            if (!goOn)
                return RoutineStep.End;
            _first = false;
            _ratio += Share(dt, _multiplier);
            Write(Lerp(_beg, _to, Clamp01(_ratio)));
            return RoutineStep.NextFrame;
        }

        private float Read() => _property switch
        {
            FloatProperty.FillAmount => ((UIImage)_target!).FillAmount,
            FloatProperty.FieldOfView => ((Camera)_target!).FieldOfView,
            FloatProperty.OrthographicSize => ((Camera)_target!).OrthographicSize,
            FloatProperty.Volume => ((AudioSource)_target!).Volume,
            FloatProperty.AnimatorSpeed => ((Animator)_target!).Speed,
            _ => ((SkinnedMeshRenderer)_target!).GetBlendShapeWeight(0),
        };

        private void Write(float value)
        {
            switch (_property)
            {
                case FloatProperty.FillAmount:
                    ((UIImage)_target!).FillAmount = value;
                    break;
                case FloatProperty.FieldOfView:
                    ((Camera)_target!).FieldOfView = value;
                    break;
                case FloatProperty.OrthographicSize:
                    ((Camera)_target!).OrthographicSize = value;
                    break;
                case FloatProperty.Volume:
                    ((AudioSource)_target!).Volume = value;
                    break;
                case FloatProperty.AnimatorSpeed:
                    ((Animator)_target!).Speed = value;
                    break;
                default:
                    ((SkinnedMeshRenderer)_target!).SetBlendShapeWeight(0, value);
                    break;
            }
        }
    }

    private sealed class ApproachWidth : LerpRoutine
    {
        private readonly UIElement _obj;
        private readonly float _to;
        private readonly float _speed;
        private readonly float _accuracy;

        public ApproachWidth(UIElement obj, float to, float speed, float accuracy)
        {
            _obj = obj;
            _to = to;
            _speed = speed;
            _accuracy = accuracy;
        }

        protected override RoutineStep Run(float dt)
        {
            if (_obj.GameObject.IsDestroyed)
                return RoutineStep.End;
            var size = _obj.Size;
            var goal = new Vector2(_to, size.Y);
            if (!(Vector2.Distance(size, goal) > _accuracy))
                return RoutineStep.End;
            _obj.Size = size + (goal - size) * Clamp01(_speed);
            return RoutineStep.NextFrame;
        }
    }

    private sealed class SlowDown : LerpRoutine
    {
        private const int Steps = 100;
        private const float Keep = 0.95f;

        private readonly Rigidbody _body;
        private int _made;

        public SlowDown(Rigidbody body) => _body = body;

        protected override RoutineStep Run(float dt)
        {
            if (_body.GameObject.IsDestroyed || _made >= Steps)
                return RoutineStep.End;
            _made++;
            _body.Velocity *= Keep;
            _body.AngularVelocity *= Keep;
            return RoutineStep.NextFrame;
        }
    }
}
