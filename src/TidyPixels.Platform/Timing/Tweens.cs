using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>How a tween runs from its start to its end.</summary>
public enum Ease
{
    Linear,

    /// <summary>Fast at first, slowing into the end (the default).</summary>
    OutQuad,

    InOutQuad,
}

/// <summary>
/// The tweening library: moves an object's local position (or its local x alone) or scales it to a
/// target over a duration. Tweens run side by side; each writes its property every frame until its end.
/// </summary>
public sealed class Tweens
{
    private readonly Clock _clock;
    private readonly List<Tween> _active = new();
    private readonly Stack<Tween> _free = new();

    internal Tweens(Clock clock) => _clock = clock;

    public int Count => _active.Count;

    public void LocalMove(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(target, TweenProperty.LocalPosition, to, duration, ease);

    public void LocalMoveX(Transform target, float x, float duration, Ease ease = Ease.OutQuad) =>
        Add(target, TweenProperty.LocalX, new Vector3(x, 0f, 0f), duration, ease);

    public void Scale(Transform target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(target, TweenProperty.LocalScale, to, duration, ease);

    /// <summary>Stops every tween on the object where it stands.</summary>
    public void Kill(Transform target)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (_active[i].Target == target)
                Recycle(i);
        }
    }

    internal void StepAll()
    {
        // One pass that keeps the running tweens in order and gives the ended ones back; writing a
        // transform calls no game code, so nothing adds or kills a tween during the pass.
        float dt = _clock.DeltaTime;
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Target.GameObject.IsDestroyed)
            {
                Free(t);
                continue;
            }
            if (t.FirstFrame != _clock.Frame)
            {
                t.Elapsed += dt;
                float p = t.Duration <= 0f ? 1f : Math.Clamp(t.Elapsed / t.Duration, 0f, 1f);
                Apply(t, Evaluate(t.Ease, p));
                if (p >= 1f)
                {
                    Free(t);
                    continue;
                }
            }
            _active[kept++] = t;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    /// <summary>Gives back the tweens whose object was destroyed (they would never move it again).</summary>
    internal void ForgetDestroyed()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (_active[i].Target.GameObject.IsDestroyed)
                Recycle(i);
        }
    }

    internal void Clear()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
            Recycle(i);
    }

    private void Add(Transform target, TweenProperty property, Vector3 to, float duration, Ease ease)
    {
        var t = _free.Count > 0 ? _free.Pop() : new Tween();
        t.Target = target;
        t.Property = property;
        t.To = to;
        t.Duration = duration;
        t.Ease = ease;
        t.Elapsed = 0f;
        t.FirstFrame = _clock.Frame;
        t.From = property == TweenProperty.LocalScale ? target.LocalScale : target.LocalPosition;
        _active.Add(t);
    }

    private static void Apply(Tween t, float c)
    {
        switch (t.Property)
        {
            case TweenProperty.LocalPosition:
                t.Target.LocalPosition = Vector3.Lerp(t.From, t.To, c);
                break;
            case TweenProperty.LocalX:
                var p = t.Target.LocalPosition;
                t.Target.LocalPosition = new Vector3(t.From.X + (t.To.X - t.From.X) * c, p.Y, p.Z);
                break;
            case TweenProperty.LocalScale:
                t.Target.LocalScale = Vector3.Lerp(t.From, t.To, c);
                break;
        }
    }

    /// <summary>The curve <paramref name="ease"/> at progress <paramref name="p"/> (0 to 1): what a tween of it has covered.</summary>
    public static float Evaluate(Ease ease, float p) => ease switch
    {
        Ease.Linear => p,
        Ease.OutQuad => 1f - (1f - p) * (1f - p),
        Ease.InOutQuad => p < 0.5f ? 2f * p * p : 1f - 2f * (1f - p) * (1f - p),
        _ => p,
    };

    private void Recycle(int index)
    {
        var t = _active[index];
        _active.RemoveAt(index);
        Free(t);
    }

    private void Free(Tween t)
    {
        t.Target = null!;
        _free.Push(t);
    }

    private enum TweenProperty
    {
        LocalPosition,
        LocalX,
        LocalScale,
    }

    private sealed class Tween
    {
        public Transform Target = null!;
        public TweenProperty Property;
        public Vector3 From;
        public Vector3 To;
        public float Duration;
        public float Elapsed;
        public Ease Ease;
        public long FirstFrame;
    }
}
