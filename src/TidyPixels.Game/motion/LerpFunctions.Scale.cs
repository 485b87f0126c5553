using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

public static partial class LerpFunctions
{
    /// <summary>Scales the object linearly from its local scale to <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
    public static Routine LocalScale(Transform transform, Vector3 to, float time)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new ScaleMove(transform, null, to, time, done: 0f, waits: false, delay: 0f);
    }

    /// <summary>Waits <paramref name="delayTime"/> seconds, then acts as <see cref="LocalScale"/>.</summary>
    public static Routine LocalScaleWithDelay(float delayTime, Transform transform, Vector3 to, float time)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new ScaleMove(transform, null, to, time, done: 0f, waits: true, delay: delayTime);
    }

    /// <summary>
    /// Scales linearly from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/>
    /// seconds, picking up a scale that was interrupted: <paramref name="done"/> is the share (0..1) already made.
    /// </summary>
    public static Routine LocalScaleContinueFrom(Transform transform, Vector3 from, Vector3 to, float time, float done)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new ScaleMove(transform, from, to, time, done, waits: false, delay: 0f);
    }

    /// <summary>
    /// Scales linearly to <paramref name="targetScale"/> over <paramref name="time"/> seconds, until the
    /// scale is within <paramref name="accuracy"/> of it.
    /// </summary>
    public static Routine scaleByTime(Transform objectToScale, Vector3 targetScale, float time, float accuracy)
    {
        ArgumentNullException.ThrowIfNull(objectToScale);
        return new UntilNear(objectToScale, VectorProperty.LocalScale, targetScale, time, accuracy);
    }

    /// <summary>
    /// Scales linearly from <paramref name="fromScale"/> to <paramref name="targetScale"/> over
    /// <paramref name="time"/> seconds; the first step always writes.
    /// </summary>
    public static Routine ScaleFromToByTime(Transform objectToScale, Vector3 fromScale, Vector3 targetScale, float time)
    {
        ArgumentNullException.ThrowIfNull(objectToScale);
        return new ScaleFromTo(objectToScale, fromScale, targetScale, time);
    }

    private sealed class ScaleMove : LerpRoutine
    {
        private readonly Transform _transform;
        private readonly Vector3? _fromGiven;
        private readonly Vector3 _to;
        private readonly float _time;
        private readonly float _done;
        private Vector3 _from;
        private float _t;
        private float _mn;

        public ScaleMove(Transform transform, Vector3? from, Vector3 to, float time, float done, bool waits, float delay)
        {
            _transform = transform;
            _fromGiven = from;
            _to = to;
            _time = time;
            _done = done;
            Prepare(waits, delay);
        }

        protected override void SetUp()
        {
            _t = _done;
            _mn = Rate(_time);
            _from = _fromGiven ?? (_transform.GameObject.IsDestroyed ? Vector3.Zero : _transform.LocalScale);
        }

        protected override RoutineStep Run(float dt)
        {
            if (!(_t < 1f) || _transform.GameObject.IsDestroyed)
                return RoutineStep.End;
            _t += Share(dt, _mn);
            _transform.LocalScale = Lerp(_from, _to, Clamp01(_t));
            return RoutineStep.NextFrame;
        }
    }

    private sealed class ScaleFromTo : LerpRoutine
    {
        private readonly Transform _target;
        private readonly Vector3 _from;
        private readonly Vector3 _to;
        private readonly float _time;
        private float _ratio;
        private float _multiplier;
        private bool _first;

        public ScaleFromTo(Transform target, Vector3 from, Vector3 to, float time)
        {
            _target = target;
            _from = from;
            _to = to;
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
            if (_target.GameObject.IsDestroyed || (!_first && !(_ratio <= 1f)))
                return RoutineStep.End;
            _first = false;
            _ratio += Share(dt, _multiplier);
            _target.LocalScale = Lerp(_from, _to, Clamp01(_ratio));
            return RoutineStep.NextFrame;
        }
    }
}
