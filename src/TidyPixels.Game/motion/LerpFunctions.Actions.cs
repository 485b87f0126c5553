using TidyPixels.Platform;

namespace TidyPixels.Game;

// One action after a wait: the first step waits, the second acts, and the routine ends.
public static partial class LerpFunctions
{
    /// <summary>After <paramref name="time"/> seconds activates <paramref name="g"/> (a destroyed object stays gone).</summary>
    public static Routine Activate(GameObject g, float time)
    {
        ArgumentNullException.ThrowIfNull(g);
        return new AfterWait(AfterWaitAction.Activate, g, null, time);
    }

    /// <summary>After <paramref name="time"/> seconds deactivates <paramref name="g"/> if it still exists. Used for sucked cubes and the praise panel.</summary>
    public static Routine Deactivate(GameObject g, float time)
    {
        ArgumentNullException.ThrowIfNull(g);
        return DeactivateLater.Make(g, time);
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds makes the button on <paramref name="go"/> answer the pointer
    /// again (enables its pointer area) and shows its image full and white. Whichever of the two
    /// components is there is set.
    /// </summary>
    public static Routine ActivateBuildingButton(GameObject go, float delay)
    {
        ArgumentNullException.ThrowIfNull(go);
        return new AfterWait(AfterWaitAction.BuildingButton, go, null, delay);
    }

    /// <summary>After <paramref name="delay"/> seconds the mesh renderer on <paramref name="g"/> draws with <paramref name="newMat"/>.</summary>
    public static Routine ChangeMaterialDelay(GameObject g, Material newMat, float delay)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(newMat);
        return new AfterWait(AfterWaitAction.Material, g, newMat, delay);
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds restarts the path follower on <paramref name="follower"/> from the
    /// start of its path at <paramref name="speed"/> units per second, and plays "RotateInTube" on the animator
    /// of its carrier (<see cref="FollowerRig.Spin"/>) from a random point of the state. The tube's cubes ride
    /// up in one pass of their own instead.
    /// </summary>
    public static Routine EnableFollower(GameObject follower, float delay, float speed)
    {
        ArgumentNullException.ThrowIfNull(follower);
        return StartFollower.Make(follower, delay, speed);
    }

    /// <summary>After <paramref name="delay"/> seconds animator <paramref name="g"/> plays the state <paramref name="animationName"/> from its start.</summary>
    public static Routine PlayAnimatorWithDelay(Animator g, float delay, string animationName)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(animationName);
        return new AfterWait(AfterWaitAction.PlayState, g.GameObject, animationName, delay);
    }

    /// <summary>After <paramref name="time"/> seconds enables (<paramref name="status"/> true) or disables the animator on <paramref name="t"/>.</summary>
    public static Routine WorkingAnimator(GameObject t, float time, bool status)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new AfterWait(status ? AfterWaitAction.EnableAnimator : AfterWaitAction.DisableAnimator, t, null, time);
    }

    private enum AfterWaitAction : byte
    {
        Activate,
        BuildingButton,
        Material,
        PlayState,
        EnableAnimator,
        DisableAnimator,
    }

    private sealed class AfterWait : LerpRoutine
    {
        private readonly AfterWaitAction _action;
        private readonly GameObject _target;
        private readonly object? _argument;

        public AfterWait(AfterWaitAction action, GameObject target, object? argument, float delay)
        {
            _action = action;
            _target = target;
            _argument = argument;
            Prepare(waits: true, delay);
        }

        protected override RoutineStep Run(float dt)
        {
            if (_action == AfterWaitAction.Activate)
            {
                _target.SetActive(true);
                return RoutineStep.End;
            }
            if (_target.IsDestroyed)
                return RoutineStep.End;
            switch (_action)
            {
                case AfterWaitAction.BuildingButton:
                    if (_target.GetComponent<UIArea>() is { } area)
                        area.Enabled = true;
                    if (_target.GetComponent<UIImage>() is { } image)
                    {
                        image.FillAmount = 1f;
                        image.Color = Color.White;
                    }
                    break;
                case AfterWaitAction.Material:
                    if (_target.GetComponent<MeshRenderer>() is { } renderer)
                        renderer.Material = (Material)_argument!;
                    break;
                case AfterWaitAction.PlayState:
                    _target.GetComponent<Animator>()?.Play((string)_argument!);
                    break;
                case AfterWaitAction.EnableAnimator:
                case AfterWaitAction.DisableAnimator:
                    if (_target.GetComponent<Animator>() is { } animator)
                        animator.Enabled = _action == AfterWaitAction.EnableAnimator;
                    break;
            }
            return RoutineStep.End;
        }
    }

    private sealed class DeactivateLater : PooledRoutine<DeactivateLater>
    {
        private GameObject _g = null!;

        internal static DeactivateLater Make(GameObject g, float time)
        {
            var r = Take();
            r._g = g;
            r.Prepare(waits: true, time);
            return r;
        }

        protected override RoutineStep Run(float dt)
        {
            // Deactivating the host itself ends this routine inside the call: nothing may follow it here.
            var g = _g;
            if (!g.IsDestroyed)
                g.SetActive(false);
            return RoutineStep.End;
        }

        protected override void Release() => _g = null!;
    }

    private sealed class StartFollower : PooledRoutine<StartFollower>
    {
        private const string TubeState = "RotateInTube";

        private GameObject _follower = null!;
        private float _speed;

        internal static StartFollower Make(GameObject follower, float delay, float speed)
        {
            var r = Take();
            r._follower = follower;
            r._speed = speed;
            r.Prepare(waits: true, delay);
            return r;
        }

        protected override RoutineStep Run(float dt)
        {
            var follower = _follower;
            if (follower.IsDestroyed || follower.GetComponent<PathFollower>() is not { } path)
                return RoutineStep.End;
            path.Speed = _speed;
            path.DistanceTravelled = 0f;
            if (follower.GetComponent<FollowerRig>() is not { } rig)
                return RoutineStep.End;
            rig.Spin.Play(TubeState, follower.Engine.Random.Value());
            return RoutineStep.End;
        }

        protected override void Release() => _follower = null!;
    }
}
