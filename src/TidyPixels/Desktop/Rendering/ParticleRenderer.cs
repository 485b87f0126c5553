/*
 * Turns the engine's playing particle effects into camera-facing quads, queued through raylib's
 * immediate-mode batch. Draw makes two passes over the effect list, sparkles in the second, and
 * changes shader only where the kind of effect changes. DrawEffect reduces an effect to a centre,
 * a size and a progress k from 0 to 1, which the method for its look turns into quads. Direction
 * and Hash01 supply the variation, so a particle keeps its path from frame to frame as long as its
 * seed does. The depth and culling state set in Draw holds until the batch is flushed.
 */
using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;
using PColor = TidyPixels.Platform.Color;

namespace TidyPixels.Desktop;

/// <summary>
/// Draws particle effects procedurally: every particle's place, size and fade follow from the effect's
/// look, its time into the play, its size and its seed, so nothing is simulated or stored.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private static readonly PColor[] ConfettiColors =
    {
        new(0.96f, 0.26f, 0.31f), new(1f, 0.76f, 0.15f), new(0.2f, 0.75f, 0.45f),
        new(0.22f, 0.55f, 0.96f), new(0.72f, 0.36f, 0.92f),
    };

    /// <summary>The soft round blob of puffs and sparkles, worked out per pixel: cheaper than a filtered texture.</summary>
    private readonly Shader _soft;

    /// <summary>
    /// Compiles the shader at once, so the window and its GL context must exist by then. The null
    /// takes raylib's default vertex shader.
    /// </summary>
    public ParticleRenderer()
    {
        _soft = LoadShaderFromMemory(null, ShaderSource.Read("soft.frag.glsl"));
    }

    public void Draw(Engine engine, Camera3D view, FrameStats stats)
    {
        var effects = engine.Particles;
        // Looks for one visible effect first, so that a frame without particles costs no batch
        // flush or state change.
        bool any = false;
        for (int i = 0; i < effects.Count; i++)
        {
            if (IsVisible(effects[i]))
            {
                any = true;
                break;
            }
        }
        if (!any)
            return;

        // The camera's right and up axes in raylib's space, shared by all effects so that their
        // billboards lie parallel to the picture plane.
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);

        // Quads queued earlier must go out before the state changes, since the batch is drawn with
        // the state in force at its flush. With depth writes off, overlapping see-through quads do
        // not cut holes in one another.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // An air streak whose axis points down the screen winds the opposite way from one pointing
        // up, and culling would drop it.
        Rlgl.DisableBackfaceCulling();
        // Soft, see-through looks first; the glittering ones add light over them.
        for (int pass = 0; pass < 2; pass++)
        {
            // The batch goes out as one draw per run of effects of the same kind, soft or plain.
            int lastKind = -1;
            if (pass == 1)
                BeginBlendMode(BlendMode.Additive);
            for (int i = 0; i < effects.Count; i++)
            {
                var e = effects[i];
                // Pass 0 takes every look but Sparkle, pass 1 only Sparkle. A skipped effect
                // leaves lastKind alone, so a sparkle between two puffs does not split their run.
                if (!IsVisible(e) || (e.Look == ParticleLook.Sparkle) != (pass == 1))
                    continue;
                int kind = e.Look is ParticleLook.Puff or ParticleLook.Sparkle ? Soft : Plain;
                if (kind != lastKind)
                {
                    if (kind == Soft)
                        BeginShaderMode(_soft);
                    else
                        EndShaderMode();
                    lastKind = kind;
                    stats.DrawCalls++;
                    stats.ParticleDrawCalls++;
                }
                DrawEffect(e, right, up);
                stats.ParticleEffects++;
            }
            // Flushes while this pass's shader, blending and depth state still hold. Restoring any
            // of them first would draw the queued quads with the wrong state.
            Rlgl.DrawRenderBatchActive();
            EndShaderMode();
            if (pass == 1)
                EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static bool IsVisible(ParticleEffect e) => e.IsPlaying && e.Enabled && e.GameObject.ActiveInHierarchy;

    private const int Plain = 0, Soft = 1;

    /// <summary>Queues the effect's quads, in the shader bound for its kind.</summary>
    private void DrawEffect(ParticleEffect e, Vector3 right, Vector3 up)
    {
        var t = e.Transform;
        var centre = RaylibSpace.Point(t.Position);
        // The mirror in z is linear, so it serves for a direction as well as for a point.
        var axis = RaylibSpace.Point(t.Up);
        var scale = t.LossyScale;
        // The largest of the three scales counts, without its sign, so a mirrored or unevenly
        // scaled object still gets a positive size.
        float size = e.Size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float duration = e.Duration > 0f ? e.Duration : 1f;
        // With a duration of 2 and a time of 5, a looping effect is at 1 (k = 0.5), while one that
        // does not loop stays at 2 (k = 1), where puffs, confetti and sparkles have faded to
        // nothing.
        float time = e.Loop ? e.Time % duration : MathF.Min(e.Time, duration);
        float k = time / duration;
        Rlgl.Begin(DrawMode.Quads);
        switch (e.Look)
        {
            case ParticleLook.Puff:
                DrawPuff(e, centre, right, up, size, k);
                break;
            case ParticleLook.AirFlow:
                DrawAirFlow(e, centre, axis, right, size, k);
                break;
            case ParticleLook.Confetti:
                DrawConfetti(e, centre, right, up, size, k);
                break;
            case ParticleLook.Sparkle:
                DrawSparkle(e, centre, right, up, size, k);
                break;
        }
        Rlgl.End();
    }

    private void DrawPuff(ParticleEffect e, Vector3 centre, Vector3 right, Vector3 up, float size, float k)
    {
        const int count = 8;
        // Fast at first, then slowing: at k = 0.5 the puff has made 0.75 of its way out and its
        // fade is down to 0.25.
        float ease = 1f - (1f - k) * (1f - k);
        float fade = (1f - k) * (1f - k);
        for (int i = 0; i < count; i++)
        {
            var dir = Direction(e.Seed, i, upward: 0.35f);
            var p = centre + dir * (size * (0.15f + 0.6f * ease)) + Vector3.UnitY * (size * 0.2f * ease);
            float radius = size * (0.2f + 0.25f * ease) * (0.8f + 0.4f * Hash01(e.Seed, i, 7));
            Billboard(p, right * radius, up * radius, Shade(e.Color, 0.9f * fade, 0.92f + 0.08f * Hash01(e.Seed, i, 3)));
        }
    }

    private void DrawAirFlow(ParticleEffect e, Vector3 centre, Vector3 axis, Vector3 right, float size, float k)
    {
        const int count = 12;
        // side and across span the plane square to the axis, so the offsets below scatter the
        // streaks in a disc of radius 0.3 sizes round it.
        var side = Vector3.Normalize(Vector3.Cross(axis, right.LengthSquared() > 0 ? right : Vector3.UnitX));
        var across = Vector3.Normalize(Vector3.Cross(side, axis));
        for (int i = 0; i < count; i++)
        {
            // Each streak makes two trips per play from its own starting phase. As k = 0 and k = 1
            // give the same phase, a loop shows no jump.
            float phase = (k * 2f + Hash01(e.Seed, i, 1)) % 1f;
            float angle = Hash01(e.Seed, i, 2) * MathF.Tau;
            var offset = (side * MathF.Cos(angle) + across * MathF.Sin(angle)) * (size * 0.3f * Hash01(e.Seed, i, 4));
            var p = centre + offset + axis * (size * (phase * 2f - 0.5f));
            // Zero at both ends of the trip, which hides the leap from 1.5 sizes along the axis
            // back to -0.5.
            float alpha = MathF.Sin(phase * MathF.PI) * 0.55f;
            var half = axis * (size * 0.18f);
            var width = right * (size * 0.018f);
            Quad(p - half - width, p - half + width, p + half + width, p + half - width, Shade(e.Color, alpha, 1f));
        }
    }

    private void DrawConfetti(ParticleEffect e, Vector3 centre, Vector3 right, Vector3 up, float size, float k)
    {
        const int count = 28;
        for (int i = 0; i < count; i++)
        {
            var dir = Direction(e.Seed, i, upward: 0.9f);
            float speed = 1.2f + Hash01(e.Seed, i, 5);
            // Thrown out at a steady 1.2 to 2.2 sizes per play, less a fall that grows with k
            // squared, so a piece rises, slows and drops.
            var p = centre + dir * (size * speed * k) - Vector3.UnitY * (size * 1.6f * k * k);
            float spin = (Hash01(e.Seed, i, 6) * 2f - 1f) * 12f * k + Hash01(e.Seed, i, 8) * MathF.Tau;
            float s = size * 0.07f;
            var along = right * MathF.Cos(spin) + up * MathF.Sin(spin);
            var across = up * MathF.Cos(spin) - right * MathF.Sin(spin);
            var colors = e.Colors;
            // The effect's own list is cycled through when it has entries. Otherwise even pieces
            // take the effect's colour and odd ones the palette's.
            var color = colors.Count > 0 ? colors[i % colors.Count] : i % 2 == 0 ? e.Color : ConfettiColors[i % ConfettiColors.Length];
            // Opaque for the first 0.8 of the play, then fading evenly: k = 0.9 gives 0.5.
            float alpha = k < 0.8f ? 1f : (1f - k) / 0.2f;
            ConfettiPiece(e.Shape, p, along * s, across * s, Shade(color, alpha, 1f));
        }
    }

    // One piece of confetti round p; a and b are its two half-axes at full size.
    private static void ConfettiPiece(ConfettiShape shape, Vector3 p, Vector3 a, Vector3 b, Raylib_cs.Color color)
    {
        switch (shape)
        {
            case ConfettiShape.Disc:
                // An octagon reads as a dot at confetti size.
                for (int j = 0; j < 8; j += 2)
                    Quad(p, p + Rim(a, b, j) * 0.8f, p + Rim(a, b, j + 1) * 0.8f, p + Rim(a, b, j + 2) * 0.8f, color);
                break;
            case ConfettiShape.Star:
                // Five points, each a thin kite from the middle.
                for (int j = 0; j < 5; j++)
                {
                    // Tips are 72 degrees apart and the inner corners 36 to either side, so
                    // neighbouring kites meet at a shared corner.
                    float t = j * MathF.Tau / 5f;
                    var tip = (a * MathF.Cos(t) + b * MathF.Sin(t)) * 1.3f;
                    var side = (a * MathF.Cos(t + MathF.PI / 5f) + b * MathF.Sin(t + MathF.PI / 5f)) * 0.5f;
                    var other = (a * MathF.Cos(t - MathF.PI / 5f) + b * MathF.Sin(t - MathF.PI / 5f)) * 0.5f;
                    Quad(p, p + other, p + tip, p + side, color);
                }
                break;
            case ConfettiShape.Streamer:
                Quad(p - a * 2.2f - b * 0.18f, p + a * 2.2f - b * 0.18f, p + a * 2.2f + b * 0.18f, p - a * 2.2f + b * 0.18f, color);
                break;
            case ConfettiShape.Diamond:
                Quad(p - a * 0.7f, p - b * 1.1f, p + a * 0.7f, p + b * 1.1f, color);
                break;
            default:
                Quad(p - a - b * 0.6f, p + a - b * 0.6f, p + a + b * 0.6f, p - a + b * 0.6f, color);
                break;
        }
    }

    // Point j of eight round an ellipse of half-axes a and b.
    private static Vector3 Rim(Vector3 a, Vector3 b, int j)
    {
        float t = j * MathF.Tau / 8f;
        return a * MathF.Cos(t) + b * MathF.Sin(t);
    }

    private void DrawSparkle(ParticleEffect e, Vector3 centre, Vector3 right, Vector3 up, float size, float k)
    {
        const int count = 14;
        for (int i = 0; i < count; i++)
        {
            var p = centre + Direction(e.Seed, i, upward: 0f) * (size * 0.6f * Hash01(e.Seed, i, 9));
            // The negative half of the sine is cut to zero, leaving a dark spell between flashes.
            // The value drives both size and alpha, so a sparkle shrinks as it dims.
            float twinkle = MathF.Max(0f, MathF.Sin((k * 3f + Hash01(e.Seed, i, 10)) * MathF.PI));
            float s = size * 0.14f * twinkle;
            var color = Shade(e.Color, twinkle, 1f);
            // A small star: a long thin cross over a round glow.
            Billboard(p, right * (s * 0.5f), up * (s * 0.5f), color);
            Billboard(p, right * s, up * (s * 0.12f), color);
            Billboard(p, right * (s * 0.12f), up * s, color);
        }
    }

    private static void Billboard(Vector3 p, Vector3 halfRight, Vector3 halfUp, Raylib_cs.Color c) =>
        Quad(p - halfRight - halfUp, p + halfRight - halfUp, p + halfRight + halfUp, p - halfRight + halfUp, c);

    /// <summary>
    /// Corners must follow one another round the outline. Colour and texture coordinate are set
    /// before each vertex because rlgl stores the current ones with it; the soft blob needs the
    /// coordinates to run 0 to 1 across the quad.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private static Raylib_cs.Color Shade(PColor c, float alpha, float shade) => RaylibSpace.Color(c, alpha, shade);

    /// <summary>A unit direction picked by the seed and the particle's number, lifted towards +y by <paramref name="upward"/>.</summary>
    private static Vector3 Direction(int seed, int i, float upward)
    {
        float angle = Hash01(seed, i, 11) * MathF.Tau;
        float y = Hash01(seed, i, 12) * 2f - 1f;
        // Squeezes y from -1..1 into 2 * upward - 1..1: 0 keeps the whole sphere, 0.35 gives
        // -0.3..1 and 0.9 a narrow cone of 0.8..1.
        y = upward + (1f - upward) * y;
        // Keeps the vector at length 1; the Max guards the root against a value rounded just below
        // zero.
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(angle), y, r * MathF.Sin(angle));
    }

    /// <summary>
    /// A repeatable number from 0 up to but not including 1. The salt separates the draws of one
    /// particle, so a new property needs a salt of its own or it will move in step with another.
    /// </summary>
    private static float Hash01(int seed, int i, int salt)
    {
        uint h = unchecked((uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u ^ (uint)salt * 0xC2B2AE3Du);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        // The low 24 bits fit a float exactly, so the largest result, 16777215 / 16777216, cannot
        // round up to 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// Needs the GL context still alive, so it must run before the window closes.
    /// </summary>
    public void Dispose() => UnloadShader(_soft);
}
