using System.Numerics;
using TidyPixels.Platform;

namespace TidyPixels.Desktop;

/// <summary>
/// The light pulse on a desktop: raylib's desktop build cannot rumble a gamepad, so the pulse is a tiny
/// nudge of the view for a few frames. The nudge is the renderer's, added to the camera's eye while
/// drawing; the scene's camera is left alone.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    /// <summary>How long one pulse moves the view, in seconds.</summary>
    public const float PulseSeconds = 0.08f;

    /// <summary>How far the view moves, in scene units.</summary>
    public const float PulseDistance = 0.03f;

    private float _left;
    private int _pulses;

    public int Pulses => _pulses;

    /// <summary>The offset to add to the eye this frame.</summary>
    public Vector3 Nudge { get; private set; }

    public void LightPulse()
    {
        _pulses++;
        _left = PulseSeconds;
    }

    /// <summary>Advances the pulse by a frame of real time (called by the host every frame, paused or not).</summary>
    public void Update(float dt)
    {
        if (_left <= 0f)
        {
            Nudge = Vector3.Zero;
            return;
        }
        _left -= dt;
        if (_left <= 0f)
        {
            Nudge = Vector3.Zero;
            return;
        }
        // A quick down-and-back shake that fades out: subtle, felt more than seen.
        float k = _left / PulseSeconds;
        float wobble = MathF.Sin((1f - k) * MathF.PI * 3f);
        Nudge = new Vector3(0.4f * wobble, -wobble, 0f) * (PulseDistance * k);
    }
}
