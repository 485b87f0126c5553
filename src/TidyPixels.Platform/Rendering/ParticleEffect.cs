namespace TidyPixels.Platform;

/// <summary>How a particle effect looks; the desktop draws each kind its own way.</summary>
public enum ParticleLook
{
    Puff,
    AirFlow,
    Confetti,
    Sparkle,
}

/// <summary>The shape of each piece of confetti.</summary>
public enum ConfettiShape
{
    /// <summary>Small paper rectangles.</summary>
    Paper,

    /// <summary>Round dots.</summary>
    Disc,

    /// <summary>Five-pointed stars.</summary>
    Star,

    /// <summary>Long thin ribbons.</summary>
    Streamer,

    /// <summary>Diamonds standing on a point.</summary>
    Diamond,
}

/// <summary>A particle effect: plays for its duration (or loops) while its object is active.</summary>
public sealed class ParticleEffect : Component
{
    public ParticleLook Look { get; set; } = ParticleLook.Puff;

    public Color Color { get; set; } = Color.White;

    /// <summary>Confetti: the colours its pieces take in turn; empty takes <see cref="Color"/> and the desktop's own mix.</summary>
    public IReadOnlyList<Color> Colors { get; set; } = Array.Empty<Color>();

    /// <summary>Confetti: the shape of its pieces.</summary>
    public ConfettiShape Shape { get; set; } = ConfettiShape.Paper;

    /// <summary>Seconds one play lasts.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool PlayOnActivate { get; set; } = true;

    /// <summary>Size of the effect in local units.</summary>
    public float Size { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the last play began.</summary>
    public float Time { get; private set; }

    /// <summary>Plays begun so far (for tests and tools).</summary>
    public int Plays { get; private set; }

    /// <summary>Changes on every play, so each play can scatter its particles differently.</summary>
    public int Seed { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Time = 0f;
        Plays++;
        Seed = unchecked(Seed * 31 + 17);
        Engine.Wake(this);
    }

    /// <summary>In the engine's list of the effects that play, which each frame advances (see <see cref="Engine.Wake(ParticleEffect)"/>).</summary>
    internal bool Listed;

    public void Stop() => IsPlaying = false;

    internal void Advance(float dt)
    {
        if (!IsPlaying)
            return;
        Time += dt;
        if (!Loop && Time >= Duration)
            IsPlaying = false;
    }
}
