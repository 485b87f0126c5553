using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>The pointer (mouse or finger) as the host reads it: position in screen pixels from the bottom-left corner.</summary>
public interface IPointerSource
{
    Vector2 Position { get; }

    bool IsDown { get; }
}

/// <summary>The screen the game is shown on, in pixels.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }
}

/// <summary>A screen of a fixed size (the headless host's, and tests').</summary>
public sealed class FixedScreen : IScreen
{
    public FixedScreen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }
}

/// <summary>A pointer driven by a script: tests and the built-in player move, press and release it.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    public Vector2 Position { get; set; }

    public bool IsDown { get; set; }

    public void MoveTo(float x, float y) => Position = new Vector2(x, y);

    public void Press() => IsDown = true;

    public void Release() => IsDown = false;
}

/// <summary>The pointer as the game reads it during a frame.</summary>
public sealed class PointerInput
{
    internal PointerInput(IPointerSource source, IScreen screen)
    {
        Source = source;
        Screen = screen;
    }

    internal IPointerSource Source { get; set; }

    public IScreen Screen { get; }

    /// <summary>Pointer position in screen pixels from the bottom-left corner, z = 0.</summary>
    public Vector3 Position => new(Source.Position, 0f);

    public bool IsDown => Source.IsDown;

    public int ScreenWidth => Screen.Width;

    public int ScreenHeight => Screen.Height;

    public Vector2 ScreenSize => new(Screen.Width, Screen.Height);
}
