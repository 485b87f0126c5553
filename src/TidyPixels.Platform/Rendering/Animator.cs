namespace TidyPixels.Platform;

/// <summary>
/// An animation defined in code: <see cref="Enter"/> runs when its state starts playing, then
/// <see cref="Sample"/> every frame with the time into the state.
/// </summary>
public abstract class AnimationClip
{
    /// <summary>Length in seconds of one pass.</summary>
    public abstract float Length { get; }

    public virtual bool Loop => false;

    public virtual void Enter(Animator animator)
    {
    }

    /// <summary>Applies the clip at <paramref name="time"/> seconds into the state (already wrapped when looping).</summary>
    public abstract void Sample(Animator animator, float time);
}

/// <summary>A clip made of two delegates.</summary>
public sealed class DelegateClip : AnimationClip
{
    private readonly Action<Animator, float> _sample;
    private readonly Action<Animator>? _enter;
    private readonly float _length;
    private readonly bool _loop;

    public DelegateClip(float length, bool loop, Action<Animator, float> sample, Action<Animator>? enter = null)
    {
        _length = length;
        _loop = loop;
        _sample = sample;
        _enter = enter;
    }

    public override float Length => _length;

    public override bool Loop => _loop;

    public override void Enter(Animator animator) => _enter?.Invoke(animator);

    public override void Sample(Animator animator, float time) => _sample(animator, time);
}

/// <summary>
/// Plays named states whose clips are defined in code. Starts in the first state added. A disabled
/// animator does not drive its object.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private AnimationClip? _clip;
    private bool _entered;
    private bool _done;

    /// <summary>In the engine's list of animators to advance.</summary>
    internal bool Listed;

    public string? CurrentState { get; private set; }

    /// <summary>Seconds into the current state.</summary>
    public float StateTime { get; private set; }

    public float Speed { get; set; } = 1f;

    /// <summary>How often a state has been played (for tests and tools).</summary>
    public int PlayCount { get; private set; }

    public Animator AddState(string name, AnimationClip clip)
    {
        _states[name] = clip;
        if (CurrentState is null)
        {
            CurrentState = name;
            _clip = clip;
            Engine.Wake(this);
        }
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Plays the state from <paramref name="normalizedTime"/> (0..1 of its length). An unknown state fails loudly.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(state, out var clip))
            throw new InvalidOperationException($"the animator on '{GameObject.Name}' has no state '{state}'");
        CurrentState = state;
        _clip = clip;
        StateTime = normalizedTime * clip.Length;
        PlayCount++;
        _entered = false;
        _done = false;
        Engine.Wake(this);
    }

    /// <summary>
    /// Shows a state's last pose now, without waiting for a frame of the game's time: for a change made
    /// while that time is stopped. A looping state is shown at its start.
    /// </summary>
    public void PlayToEnd(string state)
    {
        Play(state, 1f);
        Advance(0f);
    }

    /// <summary>
    /// Plays the current state on to its last pose now, from wherever it stands (not yet begun, or halfway),
    /// without waiting for frames of the game's time. A looping state is left as it is.
    /// </summary>
    public void Finish()
    {
        if (_clip is null || _done || _clip.Loop)
            return;
        Advance(0f);
        Advance(Math.Max(0f, _clip.Length - StateTime) / (Speed > 0f ? Speed : 1f));
    }

    /// <summary>A state that does not loop has played to its end and holds its last pose.</summary>
    public bool IsFinished => _done;

    protected override void OnEnabledChanged()
    {
        if (Enabled && GameObject is not null)
            Engine.Wake(this);
    }

    /// <summary>Plays on by <paramref name="dt"/>; false once there is nothing left to play (until the next <see cref="Play"/>).</summary>
    internal bool Advance(float dt)
    {
        // A finished state has written its last pose once; writing it again every frame would only
        // make the object look moved to everything that watches it.
        if (_clip is null || _done)
            return false;
        if (!_entered)
        {
            _entered = true;
            _clip.Enter(this);
        }
        else
        {
            StateTime += dt * Speed;
        }
        float t = StateTime;
        if (_clip.Loop && _clip.Length > 0f)
        {
            t %= _clip.Length;
        }
        else if (t >= _clip.Length)
        {
            t = _clip.Length;
            _done = true;
        }
        _clip.Sample(this, t);
        return !_done;
    }
}
