using System.Numerics;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Desktop;

/// <summary>Where things land in a drawn frame of a given size, by the engine's own rules.</summary>
internal static class FramePixels
{
    /// <summary>The pixel (from the top-left) at which the engine's camera sees a scene point.</summary>
    public static (int X, int Y) Project(Platform.Engine engine, Vector3 world, int height)
    {
        var camera = engine.MainCamera ?? throw new InvalidOperationException("the scene has no camera");
        var p = camera.WorldToScreen(world, engine.Pointer.ScreenSize) ?? throw new InvalidOperationException($"{world} is behind the camera");
        return ((int)MathF.Round(p.X), (int)MathF.Round(height - p.Y));
    }

    /// <summary>The pixel (from the top-left) of a reference-canvas point, by the canvas's letterbox rule.</summary>
    public static (int X, int Y) CanvasPixel(Vector2 canvas, int width, int height)
    {
        float scale = Canvas.ScaleFor(new Vector2(width, height));
        return ((int)MathF.Round(width * 0.5f + canvas.X * scale), (int)MathF.Round(height * 0.5f - canvas.Y * scale));
    }

    /// <summary>
    /// Whether a pixel (from the top-left) lies where the tube may be drawn: within its nozzle's
    /// width, with a margin, of the line from its mouth up to the top of its hose as shown.
    /// </summary>
    public static bool UnderTube(Platform.Engine engine, (int X, int Y) pixel, int height)
    {
        var model = engine.Find("Tube Model")!.Transform;
        float top = engine.Find("Tube")!.Require<HoseLook>().ShownHoseTop;
        var mouthAt = model.TransformPoint(Vector3.Zero);
        float radius = 1.2f * Vector3.Distance(model.TransformPoint(new Vector3(0.75f, 0f, 0f)), mouthAt);
        var (mx, my) = Project(engine, mouthAt, height);
        var (tx, ty) = Project(engine, model.TransformPoint(new Vector3(0f, top, 0f)), height);
        var (sx, sy) = Project(engine, mouthAt + engine.MainCamera!.Transform.Right * radius, height);
        Vector2 m = new(mx, my), t = new(tx, ty), p = new(pixel.X, pixel.Y);
        var ab = t - m;
        float k = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - m, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, m + k * ab) < Vector2.Distance(m, new Vector2(sx, sy)) * 1.3f + 4f;
    }
}
