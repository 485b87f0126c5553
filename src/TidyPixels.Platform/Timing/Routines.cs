/*
 * Keeps started routines in a list of slots and steps them in start order against the game clock.
 * Start adds a slot and takes its first step at once; StepAll takes the later ones, both through
 * StepSlot, which reads the answer to end the routine or set its wait. Finish only marks a slot
 * done, leaving the list's layout alone; Compact later removes done slots and pools them for
 * Start.
 */
namespace TidyPixels.Platform;

/// <summary>Runs the started routines of every host, once per frame.</summary>
public sealed class Routines
{
    private readonly Clock _clock;
    private readonly List<Slot> _slots = new();
    private readonly Stack<Slot> _free = new();
    private readonly Dictionary<long, Slot> _byId = new();
    private long _nextId = 1;
    /// <summary>
    /// Depth of StepAll passes under way; only the outermost compacts, as a nested one would shift
    /// slots under the outer loop's index.
    /// </summary>
    private int _running;

    // Routines ended since the list was last compacted: with none, compacting would change nothing.
    private int _ended;

    internal Routines(Clock clock) => _clock = clock;

    /// <summary>Routines started and not yet over.</summary>
    public int Count => _byId.Count;

    internal RoutineHandle Start(Behaviour host, Routine routine)
    {
        if (host.GameObject.IsDestroyed || !host.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"a routine cannot start on '{host.GameObject.Name}': it is not active");
        var slot = _free.Count > 0 ? _free.Pop() : new Slot();
        slot.Id = _nextId++;
        slot.Host = host;
        slot.Routine = routine;
        slot.LastFrame = -1;
        slot.Waiting = false;
        slot.Done = false;
        _slots.Add(slot);
        _byId.Add(slot.Id, slot);
        host.GameObject.HostedRoutines++;
        // Runs after the slot is registered, so the routine can be stopped from within its first
        // step; the returned handle may name one already over.
        StepSlot(slot);
        return new RoutineHandle(slot.Id);
    }

    internal void Stop(RoutineHandle handle)
    {
        // Ids start at 1 and are not reused when slots are, so an old handle finds nothing rather
        // than a newer routine.
        if (handle.Id != 0 && _byId.TryGetValue(handle.Id, out var s))
            Finish(s);
    }

    internal void StopAll(Behaviour host)
    {
        foreach (var s in _slots)
        {
            if (!s.Done && s.Host == host)
                Finish(s);
        }
    }

    /// <summary>Ends the routines of every behaviour on an object that has been deactivated or destroyed.</summary>
    internal void StopAllOn(GameObject obj)
    {
        // Most objects that come and go (cubes, followers, puffs) host none: no need to look.
        if (obj.HostedRoutines == 0)
            return;
        foreach (var s in _slots)
        {
            if (!s.Done && s.Host.GameObject == obj)
                Finish(s);
        }
    }

    public bool IsRunning(RoutineHandle handle) => _byId.ContainsKey(handle.Id);

    internal void StepAll()
    {
        long frame = _clock.Frame;
        _running++;
        // Routines started during this pass have had their first step already and wait for the next frame.
        int count = _slots.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _slots[i];
            // The frame test skips a routine whose first step ran in Start earlier this frame.
            if (s.Done || s.LastFrame == frame)
                continue;
            if (s.Waiting && !_clock.HasPassed(s.ResumeAt))
                continue;
            StepSlot(s);
        }
        _running--;
        if (_running == 0)
            Compact();
    }

    internal void Clear()
    {
        foreach (var s in _slots)
            Finish(s);
        Compact();
    }

    private void Compact()
    {
        if (_ended == 0)
            return;
        _ended = 0;
        // Live slots slide down in order: [A, B done, C] becomes [A, C, C], and the tail from kept
        // = 2 is cut.
        int kept = 0;
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (s.Done)
            {
                s.Host = null!;
                s.Routine = null!;
                _free.Push(s);
            }
            else
            {
                _slots[kept++] = s;
            }
        }
        _slots.RemoveRange(kept, _slots.Count - kept);
    }

    private void StepSlot(Slot s)
    {
        if (!s.Host.GameObject.ActiveInHierarchy)
        {
            Finish(s);
            return;
        }
        s.LastFrame = _clock.Frame;
        s.Waiting = false;
        var step = s.Routine.Step(_clock.DeltaTime);
        // The step may have stopped its own routine; its answer then no longer counts.
        if (s.Done)
            return;
        switch (step.Kind)
        {
            case RoutineStepKind.End:
                Finish(s);
                break;
            case RoutineStepKind.Wait:
                s.Waiting = true;
                // Counted from this frame, not the previous due time: a wait due at 1.0 but
                // resumed at 1.02, then waiting 0.5, is due at 1.52.
                s.ResumeAt = _clock.Time + step.Seconds;
                break;
        }
    }

    private void Finish(Slot s)
    {
        if (s.Done)
            return;
        // Set before OnFinished, so a re-entrant Finish returns at once and the counts change only
        // once.
        s.Done = true;
        _ended++;
        _byId.Remove(s.Id);
        s.Host.GameObject.HostedRoutines--;
        s.Routine.OnFinished();
    }

    private sealed class Slot
    {
        public long Id;
        public Behaviour Host = null!;
        public Routine Routine = null!;
        public long LastFrame = -1;
        public bool Waiting;
        public double ResumeAt;
        public bool Done;
    }
}
