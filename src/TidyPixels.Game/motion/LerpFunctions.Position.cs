using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

public static partial class LerpFunctions
{
    /// <summary>
    /// Moves the local position in a straight line at constant speed from where it is at the start to
    /// <paramref name="to"/> over <paramref name="time"/> seconds; the first step already moves it one
    /// frame's share. Ends once done, or when the object is destroyed. Used for the tube and the panels.
    /// </summary>
    public static Routine LocalLinearMovement(Transform transform, Vector3 to, float time)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TransformMove.Make(transform, to, time, world: false, eased: false, waits: false, delay: 0f);
    }

    /// <summary>
    /// Waits <paramref name="delayTime"/> seconds, then acts as <see cref="LocalLinearMovement(Transform, Vector3, float)"/>
    /// from wherever the object is at that moment. Used for the cube lifts, the cube settling and the praise.
    /// </summary>
    public static Routine LocalLinearMovementWithDelay(Transform transform, Vector3 to, float time, float delayTime)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TransformMove.Make(transform, to, time, world: false, eased: false, waits: true, delay: delayTime);
    }

    /// <summary>
    /// Moves the local position to <paramref name="to"/> over <paramref name="time"/> seconds along the eased
    /// curve (slow start, slow finish). Used for the finish panel's groups.
    /// </summary>
    public static Routine LocalSmoothMovement(Transform transform, Vector3 to, float time)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TransformMove.Make(transform, to, time, world: false, eased: true, waits: false, delay: 0f);
    }

    /// <summary>Waits <paramref name="delayTime"/> seconds, then acts as <see cref="LocalSmoothMovement"/>.</summary>
    public static Routine LocalSmoothMovementWithDelay(float delayTime, Transform transform, Vector3 to, float time)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TransformMove.Make(transform, to, time, world: false, eased: true, waits: true, delay: delayTime);
    }

    /// <summary>Moves the world position to <paramref name="to"/> over <paramref name="time"/> seconds along the eased curve.</summary>
    public static Routine SmoothMovement(Transform transform, Vector3 to, float time)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TransformMove.Make(transform, to, time, world: true, eased: true, waits: false, delay: 0f);
    }

    /// <summary>Moves the world position in a straight line to <paramref name="targetPos"/> over <paramref name="time"/> seconds.</summary>
    public static Routine Throw(Transform objectToMove, Vector3 targetPos, float time)
    {
        ArgumentNullException.ThrowIfNull(objectToMove);
        return TransformMove.Make(objectToMove, targetPos, time, world: true, eased: false, waits: false, delay: 0f);
    }

    /// <summary>
    /// Moves the local position in a straight line to <paramref name="targetPos"/> over <paramref name="time"/>
    /// seconds and writes the target once more as it ends. <paramref name="accuracy"/> is accepted for
    /// callers and not used: the move always runs its full time.
    /// </summary>
    public static Routine LocalLinearMovement(Transform objectToMove, Vector3 targetPos, float time, float accuracy)
    {
        ArgumentNullException.ThrowIfNull(objectToMove);
        return new MoveThenPlace(objectToMove, targetPos, time, world: false, waits: false, delay: 0f);
    }

    /// <summary>
    /// Waits <paramref name="delayTime"/> seconds, then moves the world position in a straight line to
    /// <paramref name="targetPos"/> over <paramref name="time"/> seconds and writes the target once more as it ends.
    /// </summary>
    public static Routine LinearMovementWithDelay(Transform objectToMove, Vector3 targetPos, float time, float delayTime)
    {
        ArgumentNullException.ThrowIfNull(objectToMove);
        return new MoveThenPlace(objectToMove, targetPos, time, world: true, waits: true, delay: delayTime);
    }

    /// <summary>
    /// Moves the world position in a straight line to <paramref name="targetPos"/> over <paramref name="time"/>
    /// seconds, until it is within <paramref name="accuracy"/> of it. With a negative accuracy it never
    /// ends by itself.
    /// </summary>
    public static Routine lerpByTimeNotLocal(Transform objectToMove, Vector3 targetPos, float time, float accuracy)
    {
        ArgumentNullException.ThrowIfNull(objectToMove);
        return new UntilNear(objectToMove, VectorProperty.WorldPosition, targetPos, time, accuracy);
    }

    /// <summary>
    /// Moves the local position towards <paramref name="end_pos"/> by the game clock: the share of the way
    /// is the time since the start over <paramref name="time"/>. The first step writes the start position;
    /// the routine ends when the clock reaches <paramref name="time"/>, so it can stop up to one frame short.
    /// </summary>
    public static Routine smoothMoveByTime(Transform objectToMove, Vector3 end_pos, float time)
    {
        ArgumentNullException.ThrowIfNull(objectToMove);
        return new MoveByClock(objectToMove, end_pos, time);
    }

    /// <summary>
    /// Every frame closes the fraction <paramref name="speed"/> (clamped to [0, 1]) of the remaining gap
    /// between the local position and <paramref name="targetPos"/>, whatever the frame time, until it is
    /// within <paramref name="accuracy"/>. Needs a speed above 0 and an accuracy above 0 to end by itself.
    /// </summary>
    public static Routine smoothMove(Transform objectToMove, Vector3 targetPos, float speed, float accuracy)
    {
        ArgumentNullException.ThrowIfNull(objectToMove);
        return new ApproachPosition(objectToMove, targetPos, speed, accuracy);
    }

    /// <summary>Local or world position over a duration, linear or eased; reused from a pool.</summary>
    /// <summary>
    /// Draws the object into its parent's middle: its local position to zero and its local scale to
    /// <paramref name="scaleTo"/> over <paramref name="time"/> seconds, fast at first and slowing into
    /// the end (the ease-out of the tweening library), from the next frame on. The tube's flights draw its
    /// cubes in the same way, all in one pass.
    /// </summary>
    public static Routine EaseOutToMiddle(Transform transform, Vector3 scaleTo, float time)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return IntoMiddle.Make(transform, scaleTo, time);
    }

    private sealed class IntoMiddle : PooledRoutine<IntoMiddle>
    {
        private Transform _transform = null!;
        private Vector3 _fromPosition;
        private Vector3 _fromScale;
        private Vector3 _toScale;
        private float _time;
        private float _elapsed;
        private bool _begun;

        internal static IntoMiddle Make(Transform transform, Vector3 scaleTo, float time)
        {
            var r = Take();
            r._transform = transform;
            r._toScale = scaleTo;
            r._time = time;
            r.Prepare(waits: false, 0f);
            return r;
        }

        protected override void SetUp()
        {
            _fromPosition = _transform.LocalPosition;
            _fromScale = _transform.LocalScale;
            _elapsed = 0f;
            _begun = false;
        }

        protected override RoutineStep Run(float dt)
        {
            if (_transform.GameObject.IsDestroyed)
                return RoutineStep.End;
            // The first step is the start's own frame: the move begins with the next one.
            if (!_begun)
            {
                _begun = true;
                return RoutineStep.NextFrame;
            }
            _elapsed += dt;
            float p = _time <= 0f ? 1f : Math.Clamp(_elapsed / _time, 0f, 1f);
            float c = Tweens.Evaluate(Ease.OutQuad, p);
            _transform.LocalPosition = Vector3.Lerp(_fromPosition, Vector3.Zero, c);
            _transform.LocalScale = Vector3.Lerp(_fromScale, _toScale, c);
            return p >= 1f ? RoutineStep.End : RoutineStep.NextFrame;
        }

        protected override void Release() => _transform = null!;
    }

    private sealed class TransformMove : PooledRoutine<TransformMove>
    {
        private Transform _transform = null!;
        private Vector3 _to;
        private Vector3 _from;
        private float _time;
        private float _t;
        private float _mn;
        private bool _world;
        private bool _eased;

        internal static TransformMove Make(Transform transform, Vector3 to, float time, bool world, bool eased, bool waits, float delay)
        {
            var r = Take();
            r._transform = transform;
            r._to = to;
            r._time = time;
            r._world = world;
            r._eased = eased;
            r.Prepare(waits, delay);
            return r;
        }

        protected override void SetUp()
        {
            _t = 0f;
            _mn = Rate(_time);
            _from = _world ? _transform.Position : _transform.LocalPosition;
        }

        protected override RoutineStep Run(float dt)
        {
            if (!(_t < 1f) || _transform.GameObject.IsDestroyed)
                return RoutineStep.End;
            _t += Share(dt, _mn);
            var p = Lerp(_from, _to, _eased ? Eased(_t) : Clamp01(_t));
            if (_world)
                _transform.Position = p;
            else
                _transform.LocalPosition = p;
            return RoutineStep.NextFrame;
        }

        protected override void Release() => _transform = null!;
    }

    /// <summary>A straight move that places the object on its target once more as it ends.</summary>
    private sealed class MoveThenPlace : LerpRoutine
    {
        private readonly Transform _target;
        private readonly Vector3 _to;
        private readonly float _time;
        private readonly bool _world;
        private Vector3 _start;
        private float _ratio;
        private float _multiplier;

        public MoveThenPlace(Transform target, Vector3 to, float time, bool world, bool waits, float delay)
        {
            _target = target;
            _to = to;
            _time = time;
            _world = world;
            Prepare(waits, delay);
        }

        protected override void SetUp()
        {
            _ratio = 0f;
            _multiplier = Rate(_time);
            _start = _world ? _target.Position : _target.LocalPosition;
        }

        protected override RoutineStep Run(float dt)
        {
            if (_target.GameObject.IsDestroyed)
                return RoutineStep.End;
            if (!(_ratio < 1f))
            {
                Write(_to);
                return RoutineStep.End;
            }
            _ratio += Share(dt, _multiplier);
            Write(Lerp(_start, _to, Clamp01(_ratio)));
            return RoutineStep.NextFrame;
        }

        private void Write(Vector3 p)
        {
            if (_world)
                _target.Position = p;
            else
                _target.LocalPosition = p;
        }
    }

    private enum VectorProperty : byte
    {
        WorldPosition,
        LocalScale,
    }

    /// <summary>A straight change of a position or scale that ends only when it is near its target.</summary>
    private sealed class UntilNear : LerpRoutine
    {
        private readonly Transform _target;
        private readonly VectorProperty _property;
        private readonly Vector3 _to;
        private readonly float _time;
        private readonly float _accuracy;
        private Vector3 _start;
        private float _ratio;
        private float _multiplier;

        public UntilNear(Transform target, VectorProperty property, Vector3 to, float time, float accuracy)
        {
            _target = target;
            _property = property;
            _to = to;
            _time = time;
            _accuracy = accuracy;
        }

        private Vector3 Value
        {
            get => _property == VectorProperty.WorldPosition ? _target.Position : _target.LocalScale;
            set
            {
                if (_property == VectorProperty.WorldPosition)
                    _target.Position = value;
                else
                    _target.LocalScale = value;
            }
        }

        protected override void SetUp()
        {
            _ratio = 0f;
            _multiplier = Rate(_time);
            _start = Value;
        }

        protected override RoutineStep Run(float dt)
        {
            if (_target.GameObject.IsDestroyed || !(Vector3.Distance(Value, _to) > _accuracy))
                return RoutineStep.End;
            _ratio += Share(dt, _multiplier);
            Value = Lerp(_start, _to, Clamp01(_ratio));
            return RoutineStep.NextFrame;
        }
    }

    /// <summary>A local move whose progress comes from the game clock rather than from summed frame times.</summary>
    private sealed class MoveByClock : LerpRoutine
    {
        private readonly Transform _target;
        private readonly Vector3 _endPos;
        private readonly float _time;
        private Vector3 _startPos;
        private Vector3 _direction;
        private float _speed;
        private double _startime;

        public MoveByClock(Transform target, Vector3 endPos, float time)
        {
            _target = target;
            _endPos = endPos;
            _time = time;
        }

        protected override void SetUp()
        {
            _startime = _target.GameObject.Engine.Clock.Time;
            _startPos = _target.LocalPosition;
            _direction = _endPos - _startPos;
            _speed = Rate(_time);
        }

        protected override RoutineStep Run(float dt)
        {
            if (_target.GameObject.IsDestroyed)
                return RoutineStep.End;
            float elapsed = (float)(_target.GameObject.Engine.Clock.Time - _startime);
            float progress = float.IsPositiveInfinity(_speed) ? 1f : elapsed * _speed;
            if (!(Vector3.Distance(_target.LocalPosition, _endPos) > 0.00001f) || !(progress < 1f))
                return RoutineStep.End;
            _target.LocalPosition = _startPos + _direction * Clamp01(progress);
            return RoutineStep.NextFrame;
        }
    }

    /// <summary>Closes a fixed fraction of the gap to the target every frame.</summary>
    private sealed class ApproachPosition : LerpRoutine
    {
        private readonly Transform _target;
        private readonly Vector3 _to;
        private readonly float _speed;
        private readonly float _accuracy;

        public ApproachPosition(Transform target, Vector3 to, float speed, float accuracy)
        {
            _target = target;
            _to = to;
            _speed = speed;
            _accuracy = accuracy;
        }

        protected override RoutineStep Run(float dt)
        {
            if (_target.GameObject.IsDestroyed)
                return RoutineStep.End;
            var current = _target.LocalPosition;
            if (!(Vector3.Distance(current, _to) > _accuracy))
                return RoutineStep.End;
            _target.LocalPosition = current + (_to - current) * Clamp01(_speed);
            return RoutineStep.NextFrame;
        }
    }
}
