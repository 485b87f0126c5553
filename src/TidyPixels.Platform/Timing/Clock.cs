namespace TidyPixels.Platform;

/// <summary>The game clock: seconds since the run began and the time of the current frame.</summary>
public sealed class Clock
{
    /// <summary>Tolerance for "the time has come": summed frame times carry float noise.</summary>
    internal const double Epsilon = 1e-6;

    /// <summary>Game seconds since the run began (double, so long runs keep their precision).</summary>
    public double Time { get; private set; }

    /// <summary>Seconds the current frame stands for.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames stepped so far; the current frame's number.</summary>
    public long Frame { get; private set; }

    /// <summary>
    /// Seconds the current frame lasted on the wall, stopped or not: what a pause menu animates by
    /// while the game's own time stands still.
    /// </summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>True while the game's time stands still: frames go on, but <see cref="Time"/> does not move.</summary>
    public bool IsStopped { get; internal set; }

    internal void Advance(float dt)
    {
        if (!(dt >= 0f) || float.IsInfinity(dt))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "a frame lasts zero or more seconds");
        UnscaledDeltaTime = dt;
        DeltaTime = IsStopped ? 0f : dt;
        Time += DeltaTime;
        Frame++;
    }

    /// <summary>True once <paramref name="due"/> has been reached.</summary>
    public bool HasPassed(double due) => Time + Epsilon >= due;
}
