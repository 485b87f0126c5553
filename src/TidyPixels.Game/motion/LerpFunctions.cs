using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The game's library of timed effects. Every factory returns a new routine that is not started yet;
/// the caller starts it on itself with <see cref="Behaviour.StartRoutine(Routine)"/>, and its first step
/// runs inside that call. A routine changes one property of one object a little on every frame, or waits
/// and then acts once. A routine whose target has been destroyed ends at its next step without touching
/// it; one whose component is missing ends at that step. A routine must be started once at most and not
/// kept after it ends: the ones the game starts per cube are reused from small pools.
/// </summary>
/// <remarks>
/// Durations and delays are in game seconds. A <c>time</c> of zero or less counts as an instant change:
/// progress goes straight to 1, so the routine writes its end value on its first working step.
/// </remarks>
public static partial class LerpFunctions
{
    /// <summary>Progress per second for a duration; an instant change for zero or less.</summary>
    private static float Rate(float time) => time > 0f ? 1f / time : float.PositiveInfinity;

    /// <summary>The progress one frame adds (the whole way at once for an instant change).</summary>
    private static float Share(float dt, float rate) => float.IsPositiveInfinity(rate) ? 1f : dt * rate;

    /// <summary>Progress clamped to [0, 1]; a progress that is not a number counts as done.</summary>
    private static float Clamp01(float p) => p >= 0f ? (p <= 1f ? p : 1f) : (float.IsNaN(p) ? 1f : 0f);

    /// <summary>Smooth-step applied twice to the clamped progress: slow out, fast middle, slow in.</summary>
    private static float Eased(float progress)
    {
        float p = Clamp01(progress);
        float s = p * p * (3f - 2f * p);
        return s * s * (3f - 2f * s);
    }

    // The interpolations give the end value itself once the curve reaches 1, free of rounding.
    private static float Lerp(float a, float b, float c) => c >= 1f ? b : a + (b - a) * c;

    private static Vector3 Lerp(Vector3 a, Vector3 b, float c) => c >= 1f ? b : a + (b - a) * c;

    private static Color Lerp(Color a, Color b, float c) => c >= 1f ? b : Color.Lerp(a, b, c);

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> the short way, in (-180, 180].</summary>
    private static float ShortestTurn(float from, float to)
    {
        float d = to - from;
        d -= MathF.Floor(d / 360f) * 360f;
        if (d >= 360f)
            d -= 360f;
        if (d > 180f)
            d -= 360f;
        return d;
    }

    private static Vector3 ShortestTurn(Vector3 from, Vector3 to) =>
        new(ShortestTurn(from.X, to.X), ShortestTurn(from.Y, to.Y), ShortestTurn(from.Z, to.Z));

    /// <summary>
    /// The frame every routine of the library shares: an optional wait on the first step, the set-up on
    /// the first step after it, then <see cref="Run"/> on every step until it ends.
    /// </summary>
    private abstract class LerpRoutine : Routine
    {
        private float _delay;
        private bool _waits;
        private bool _waited;
        private bool _running;

        /// <summary>True while the routine sits idle in its pool; stepping it then is a caller's mistake.</summary>
        private protected bool Idle;

        /// <summary>Prepares a fresh run; with <paramref name="waits"/> the first step only waits <paramref name="delay"/> seconds.</summary>
        protected void Prepare(bool waits, float delay)
        {
            _waits = waits;
            _delay = delay > 0f ? delay : 0f;
            _waited = false;
            _running = false;
        }

        protected sealed override RoutineStep Step(float dt)
        {
            if (Idle)
                throw new InvalidOperationException("a finished routine was started again; make a new one for each run");
            if (_waits && !_waited)
            {
                _waited = true;
                return RoutineStep.Wait(_delay);
            }
            if (!_running)
            {
                _running = true;
                SetUp();
            }
            return Run(dt);
        }

        /// <summary>Reads the start values, on the first step after any wait.</summary>
        protected virtual void SetUp()
        {
        }

        /// <summary>One working step: the continue test, then the write.</summary>
        protected abstract RoutineStep Run(float dt);
    }

    /// <summary>
    /// A routine that goes back to its engine's free list of its type when it is over, so that starting one
    /// per cube allocates nothing once the list has warmed up. An idle routine has dropped every scene
    /// reference (<see cref="Release"/>) and each value it holds is written again when it is next taken.
    /// </summary>
    private abstract class PooledRoutine<TSelf> : LerpRoutine
        where TSelf : PooledRoutine<TSelf>, new()
    {
        private const int MaxIdle = 1024;

        protected static TSelf Take()
        {
            var idle = CurrentEngine.Value?.FreeLists.Of<TSelf>();
            var routine = idle is { Count: > 0 } ? idle.Pop() : new TSelf();
            routine.Idle = false;
            return routine;
        }

        protected sealed override void OnFinished()
        {
            if (Idle)
                return;
            Idle = true;
            Release();
            var idle = CurrentEngine.Value?.FreeLists.Of<TSelf>();
            if (idle is not null && idle.Count < MaxIdle)
                idle.Push((TSelf)this);
        }

        /// <summary>Drops the references to scene objects, so that an idle routine keeps nothing alive.</summary>
        protected abstract void Release();
    }
}
