using System.Diagnostics.CodeAnalysis;

namespace TidyPixels.Platform;

/// <summary>
/// A component with game code. The engine calls, in this order over an object's life:
/// <see cref="OnCreated"/> once when the object first becomes active (after the scene builder has
/// wired every field), <see cref="OnFirstFrame"/> once before its first <see cref="OnFrame"/>, then
/// <see cref="OnFrame"/> every frame while it is active and enabled.
/// Its methods, public or not, are kept in a trimmed build: <see cref="Invoke"/> finds them by name.
/// </summary>
[DynamicallyAccessedMembers(Timers.CalledByName)]
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool Started;

    /// <summary>Once, when the object is first active (a manager registers with its engine here).</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Once, on the first frame the object is active, before its first <see cref="OnFrame"/>.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Every frame while active and enabled.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>
    /// Whether <see cref="OnFrame"/> still runs while the game's time is stopped (a pause menu and what
    /// it animates); every other behaviour waits.
    /// </summary>
    protected internal virtual bool RunsWhileStopped => false;

    /// <summary>Another collider has entered a trigger volume on this object; reported once per entry.</summary>
    protected internal virtual void OnTriggerEnter(SphereCollider other)
    {
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="delay"/> game seconds. An unknown name fails here, at the call.
    /// </summary>
    public void Invoke(string methodName, float delay) => Engine.Timers.Schedule(this, methodName, delay);

    /// <summary>Starts a routine hosted by this component; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(Routine routine) => Engine.Routines.Start(this, routine);

    /// <summary>Starts a routine written as an iterator (yield null: next frame; yield a float: wait that many seconds).</summary>
    public RoutineHandle StartRoutine(IEnumerator<object?> steps) => Engine.Routines.Start(this, new IteratorRoutine(steps));

    public void StopRoutine(RoutineHandle handle) => Engine.Routines.Stop(handle);

    /// <summary>Ends every routine this component hosts, with no further step.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Keeps this component's object when another scene is loaded.</summary>
    public void KeepAcrossScenes() => Engine.Scenes.KeepAcrossLoads(GameObject);
}
