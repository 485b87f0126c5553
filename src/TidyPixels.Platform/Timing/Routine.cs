namespace TidyPixels.Platform;

/// <summary>What a routine asks for after a step.</summary>
public readonly struct RoutineStep
{
    private RoutineStep(RoutineStepKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    public RoutineStepKind Kind { get; }

    public float Seconds { get; }

    /// <summary>Step again on the next frame.</summary>
    public static RoutineStep NextFrame => new(RoutineStepKind.NextFrame, 0f);

    /// <summary>The routine has finished.</summary>
    public static RoutineStep End => new(RoutineStepKind.End, 0f);

    /// <summary>Step again on the first frame by which that many game seconds have passed.</summary>
    public static RoutineStep Wait(float seconds) => new(RoutineStepKind.Wait, seconds);
}

public enum RoutineStepKind
{
    NextFrame,
    Wait,
    End,
}

/// <summary>
/// A frame-stepped routine: started on a host behaviour, stepped once per frame (or after a wait) until
/// it ends or its host stops it. Deactivating or destroying the host ends it too.
/// </summary>
public abstract class Routine
{
    /// <summary>One step, given the current frame's time in seconds.</summary>
    protected internal abstract RoutineStep Step(float dt);

    /// <summary>Called once when the routine is over (ended, stopped or its host gone): give it back to a pool here.</summary>
    protected internal virtual void OnFinished()
    {
    }
}

/// <summary>Names one started routine so that it can be stopped alone.</summary>
public readonly record struct RoutineHandle(long Id)
{
    public static readonly RoutineHandle None = new(0);
}

/// <summary>A routine written as an iterator: yield null for the next frame, a number to wait that many seconds.</summary>
internal sealed class IteratorRoutine : Routine
{
    private readonly IEnumerator<object?> _steps;

    public IteratorRoutine(IEnumerator<object?> steps) => _steps = steps;

    protected internal override RoutineStep Step(float dt)
    {
        if (!_steps.MoveNext())
            return RoutineStep.End;
        return _steps.Current switch
        {
            null => RoutineStep.NextFrame,
            float s => RoutineStep.Wait(s),
            double d => RoutineStep.Wait((float)d),
            int i => RoutineStep.Wait(i),
            RoutineStep step => step,
            var other => throw new InvalidOperationException($"a routine yielded {other}; yield null or a number of seconds"),
        };
    }

    protected internal override void OnFinished() => _steps.Dispose();
}
