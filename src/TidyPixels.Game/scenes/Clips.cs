using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>A new cube pops up from nothing when the board is built.</summary>
internal sealed class AppearClip : AnimationClip
{
    private Vector3 _scale;

    public override float Length => 0.35f;

    public override void Enter(Animator animator) => _scale = animator.Transform.LocalScale;

    public override void Sample(Animator animator, float time)
    {
        float p = time / Length;
        // A small overshoot before it settles reads as a pop.
        float k = p >= 1f ? 1f : 1f + 2.2f * (p - 1f) * (p - 1f) * (p - 1f) + 1.2f * (p - 1f) * (p - 1f);
        animator.Transform.LocalScale = _scale * Math.Clamp(k, 0f, 1.2f);
    }
}

/// <summary>The finished picture's reveal: the plate under it lifts a little and swells once.</summary>
internal sealed class RevealClip : AnimationClip
{
    private Vector3 _scale;
    private Vector3 _position;

    public override float Length => 1.4f;

    public override void Enter(Animator animator)
    {
        _scale = animator.Transform.LocalScale;
        _position = animator.Transform.LocalPosition;
    }

    public override void Sample(Animator animator, float time)
    {
        float p = Math.Clamp(time / Length, 0f, 1f);
        float swell = MathF.Sin(p * MathF.PI) * 0.06f;
        animator.Transform.LocalScale = new Vector3(_scale.X * (1f + swell), _scale.Y, _scale.Z * (1f + swell));
        float ease = 1f - (1f - p) * (1f - p);
        animator.Transform.LocalPosition = _position + new Vector3(0f, 0.6f * ease, 0f);
    }
}

/// <summary>The finish plate rocks gently once the picture has been revealed; still until then.</summary>
internal sealed class PlateIdleClip : AnimationClip
{
    private readonly Animator _reveal;
    private float _since = -1f;

    public PlateIdleClip(Animator reveal) => _reveal = reveal;

    public override float Length => 6f;

    public override bool Loop => true;

    public override void Sample(Animator animator, float time)
    {
        if (!_reveal.Enabled)
            return;
        if (_since < 0f)
            _since = time;
        float t = time;
        float amount = Math.Clamp((_reveal.StateTime - 1f) / 1.5f, 0f, 1f);
        if (amount <= 0f)
            return;
        float a = MathF.Sin(t / Length * 2f * MathF.PI) * 3f * amount;
        float b = MathF.Sin(t / Length * 4f * MathF.PI + 1f) * 2f * amount;
        animator.Transform.LocalEulerAngles = new Vector3(b, 0f, a);
    }
}

/// <summary>The tube trembles while it works.</summary>
internal sealed class ShakeClip : AnimationClip
{
    public override float Length => 0.24f;

    public override bool Loop => true;

    public override void Sample(Animator animator, float time)
    {
        float w = time / Length * 2f * MathF.PI;
        animator.Transform.LocalPosition = new Vector3(MathF.Sin(w * 2f) * 0.025f, MathF.Sin(w * 3f) * 0.015f, MathF.Cos(w) * 0.025f);
    }
}
