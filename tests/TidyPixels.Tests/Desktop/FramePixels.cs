using System.Numerics;
using TidyPixels.Desktop;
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
}
