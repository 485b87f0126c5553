using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// Clears the frame: its colour, its depth and its stencil at once. raylib's own clear leaves the stencil
/// out; the window's depth and stencil share one buffer, so a software GL (llvmpipe) must then keep the
/// stencil's bits of every pixel while it rewrites the depth's, one pixel at a time, on every frame. All
/// three cleared together are a plain fill. The stencil holds nothing from frame to frame.
/// </summary>
internal sealed unsafe class ScreenClear
{
    private const int ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;

    private readonly delegate* unmanaged<int, void> _clear = (delegate* unmanaged<int, void>)GlFlush.Export("glClear");

    public void Clear(Raylib_cs.Color color)
    {
        if (_clear == null)
        {
            ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }
}
