using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

public static partial class LerpFunctions
{
    /// <summary>
    /// Turns the local Euler angles to <paramref name="targetRotate"/> over <paramref name="time"/> seconds,
    /// each axis the short way round (a half turn goes +180°). The angles written are not brought back
    /// into [0, 360). Used for the tube.
    /// </summary>
    public static Routine RotateLocalEuler(Transform objectToRotate, Vector3 targetRotate, float time)
    {
        ArgumentNullException.ThrowIfNull(objectToRotate);
        return EulerTurn.Make(objectToRotate, targetRotate, time, world: false, waits: false, delay: 0f);
    }

    /// <summary>As <see cref="RotateLocalEuler"/>, on the world Euler angles.</summary>
    public static Routine RotateEuler(Transform objectToRotate, Vector3 targetRotate, float time)
    {
        ArgumentNullException.ThrowIfNull(objectToRotate);
        return EulerTurn.Make(objectToRotate, targetRotate, time, world: true, waits: false, delay: 0f);
    }

    /// <summary>Waits <paramref name="delay"/> seconds, then acts as <see cref="RotateEuler"/>.</summary>
    public static Routine RotateEulerDelay(Transform objectToRotate, Vector3 targetRotate, float time, float delay)
    {
        ArgumentNullException.ThrowIfNull(objectToRotate);
        return EulerTurn.Make(objectToRotate, targetRotate, time, world: true, waits: true, delay: delay);
    }

    /// <summary>
    /// Moves each world Euler angle linearly (no wrapping) to <paramref name="targetRotate"/> over
    /// <paramref name="time"/> seconds, until the angles are within <paramref name="accuracy"/> of it or
    /// 0.999 of the time has gone. The angles are read back in [0, 360), so a target outside that range
    /// is never met by the accuracy test, and the routine can stop just short of the target.
    /// </summary>
    public static Routine rotateByTime(Transform objectToRotate, Vector3 targetRotate, float time, float accuracy)
    {
        ArgumentNullException.ThrowIfNull(objectToRotate);
        return new EulerLinear(objectToRotate, targetRotate, time, accuracy, world: true, waits: false, delay: 0f);
    }

    /// <summary>As <see cref="rotateByTime"/>, on the local Euler angles.</summary>
    public static Routine rotateLocalEulerByTime(Transform objectToRotate, Vector3 targetRotate, float time, float accuracy)
    {
        ArgumentNullException.ThrowIfNull(objectToRotate);
        return new EulerLinear(objectToRotate, targetRotate, time, accuracy, world: false, waits: false, delay: 0f);
    }

    /// <summary>Waits <paramref name="delayTime"/> seconds, then acts as <see cref="rotateLocalEulerByTime"/>.</summary>
    public static Routine RotateLocalEulerWithDelay(Transform objectToRotate, Vector3 targetRotate, float time, float delayTime, float accuracy)
    {
        ArgumentNullException.ThrowIfNull(objectToRotate);
        return new EulerLinear(objectToRotate, targetRotate, time, accuracy, world: false, waits: true, delay: delayTime);
    }

    /// <summary>
    /// One full turn of the world x angle over <paramref name="duration"/> seconds of summed frame time,
    /// ending where it began; y and z are kept as they are.
    /// </summary>
    public static Routine Rotate(Transform obj, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new FullTurnX(obj, duration);
    }

    /// <summary>
    /// Swings <paramref name="cameraTransform"/> about the vertical axis through <paramref name="centerTransform"/>,
    /// half a turn over <paramref name="time"/> seconds (its last step can go one frame's share past it).
    /// It turns its rotation with it, so it keeps looking the same way relative to the centre.
    /// </summary>
    public static Routine RotateAroundObject(Transform cameraTransform, Transform centerTransform, float time)
    {
        ArgumentNullException.ThrowIfNull(cameraTransform);
        ArgumentNullException.ThrowIfNull(centerTransform);
        return new SwingAround(cameraTransform, centerTransform, time);
    }

    /// <summary>
    /// Keeps <paramref name="obj"/> facing <paramref name="target"/> (world up kept up) on every frame for
    /// <paramref name="time"/> seconds: its progress runs at 1 / <paramref name="time"/> per second and the
    /// routine ends once that is above 1.
    /// </summary>
    public static Routine LookAtCamera(Transform obj, Transform target, float time)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(target);
        return new FaceTarget(obj, target, time);
    }

    /// <summary>The short-way turn of Euler angles; reused from a pool.</summary>
    private sealed class EulerTurn : PooledRoutine<EulerTurn>
    {
        private Transform _transform = null!;
        private Vector3 _targetRotate;
        private Vector3 _startRotate;
        private Vector3 _turn;
        private float _time;
        private float _ratio;
        private float _multiplier;
        private bool _world;

        internal static EulerTurn Make(Transform transform, Vector3 targetRotate, float time, bool world, bool waits, float delay)
        {
            var r = Take();
            r._transform = transform;
            r._targetRotate = targetRotate;
            r._time = time;
            r._world = world;
            r.Prepare(waits, delay);
            return r;
        }

        protected override void SetUp()
        {
            _ratio = 0f;
            _multiplier = Rate(_time);
            _startRotate = _world ? _transform.EulerAngles : _transform.LocalEulerAngles;
            _turn = ShortestTurn(_startRotate, _targetRotate);
        }

        protected override RoutineStep Run(float dt)
        {
            if (_transform.GameObject.IsDestroyed || !(_ratio <= 1f))
                return RoutineStep.End;
            _ratio += Share(dt, _multiplier);
            var angles = _startRotate + _turn * Clamp01(_ratio);
            if (_world)
                _transform.EulerAngles = angles;
            else
                _transform.LocalEulerAngles = angles;
            return RoutineStep.NextFrame;
        }

        protected override void Release() => _transform = null!;
    }

    private sealed class EulerLinear : LerpRoutine
    {
        private readonly Transform _target;
        private readonly Vector3 _to;
        private readonly float _time;
        private readonly float _accuracy;
        private readonly bool _world;
        private Vector3 _start;
        private float _ratio;
        private float _multiplier;

        public EulerLinear(Transform target, Vector3 to, float time, float accuracy, bool world, bool waits, float delay)
        {
            _target = target;
            _to = to;
            _time = time;
            _accuracy = accuracy;
            _world = world;
            Prepare(waits, delay);
        }

        protected override void SetUp()
        {
            _ratio = 0f;
            _multiplier = Rate(_time);
            _start = Read();
        }

        protected override RoutineStep Run(float dt)
        {
            if (_target.GameObject.IsDestroyed || !(Vector3.Distance(Read(), _to) > _accuracy) || !(_ratio < 0.999f))
                return RoutineStep.End;
            _ratio += Share(dt, _multiplier);
            var angles = Lerp(_start, _to, Clamp01(_ratio));
            if (_world)
                _target.EulerAngles = angles;
            else
                _target.LocalEulerAngles = angles;
            return RoutineStep.NextFrame;
        }

        private Vector3 Read() => _world ? _target.EulerAngles : _target.LocalEulerAngles;
    }

    private sealed class FullTurnX : LerpRoutine
    {
        private readonly Transform _obj;
        private readonly float _duration;
        private float _startRotation;
        private float _t;

        public FullTurnX(Transform obj, float duration)
        {
            _obj = obj;
            _duration = duration;
        }

        protected override void SetUp()
        {
            _t = 0f;
            _startRotation = _obj.EulerAngles.X;
        }

        protected override RoutineStep Run(float dt)
        {
            if (_obj.GameObject.IsDestroyed || !(_t < _duration))
                return RoutineStep.End;
            _t += dt;
            float endRotation = _startRotation + 360f;
            float x = Lerp(_startRotation, endRotation, Clamp01(_t / _duration)) % 360f;
            var current = _obj.EulerAngles;
            _obj.EulerAngles = new Vector3(x, current.Y, current.Z);
            return RoutineStep.NextFrame;
        }
    }

    private sealed class SwingAround : LerpRoutine
    {
        private static readonly Vector3 Axis = new(0f, -1f, 0f);

        private readonly Transform _camera;
        private readonly Transform _center;
        private readonly float _time;
        private float _ratio;
        private float _multiplier;
        private bool _first;

        public SwingAround(Transform camera, Transform center, float time)
        {
            _camera = camera;
            _center = center;
            _time = time;
        }

        protected override void SetUp()
        {
            _ratio = 0f;
            _multiplier = Rate(_time);
            _first = true;
        }

        protected override RoutineStep Run(float dt)
        {
            if (_camera.GameObject.IsDestroyed || _center.GameObject.IsDestroyed || (!_first && !(_ratio <= 1f)))
                return RoutineStep.End;
            _first = false;
            float share = Share(dt, _multiplier);
            _ratio += share;
            float degrees = -180f * share;
            var turn = Quaternion.CreateFromAxisAngle(Axis, degrees * (MathF.PI / 180f));
            var pivot = _center.Position;
            _camera.Position = pivot + Vector3.Transform(_camera.Position - pivot, turn);
            _camera.Rotation = Quaternion.Normalize(turn * _camera.Rotation);
            return RoutineStep.NextFrame;
        }
    }

    private sealed class FaceTarget : LerpRoutine
    {
        private readonly Transform _obj;
        private readonly Transform _target;
        private readonly float _time;
        private float _ratio;
        private float _multiplier;

        public FaceTarget(Transform obj, Transform target, float time)
        {
            _obj = obj;
            _target = target;
            _time = time;
        }

        protected override void SetUp()
        {
            _ratio = 0f;
            _multiplier = Rate(_time);
        }

        protected override RoutineStep Run(float dt)
        {
            if (_obj.GameObject.IsDestroyed || _target.GameObject.IsDestroyed || !(_ratio <= 1f))
                return RoutineStep.End;
            _ratio += Share(dt, _multiplier);
            var direction = _target.Position - _obj.Position;
            if (direction.LengthSquared() > 1e-12f)
                _obj.Rotation = LookRotation(direction);
            return RoutineStep.NextFrame;
        }
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up leans to world up.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(Vector3.UnitY, z);
        x = x.LengthSquared() > 1e-12f ? Vector3.Normalize(x) : Vector3.UnitX;
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
