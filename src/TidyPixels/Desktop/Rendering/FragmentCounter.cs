using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// Counts, for one frame, how many fragments each pixel was given: every fragment that passes the
/// depth test adds one to the pixel's stencil value (the clear is not counted), read back once the
/// scene is drawn and again after the interface. A pixel drawn over five times costs the GL's fill
/// five times; this is how the frame's overdraw is measured. Slow (two read-backs): for the draw
/// benchmark's single counted frame, never for play.
/// </summary>
internal sealed unsafe class FragmentCounter
{
    private const int StencilTest = 0x0B90;
    private const int Always = 0x0207;
    private const int Keep = 0x1E00;
    private const int Increment = 0x1E02;
    private const int StencilBufferBit = 0x0400;
    private const int StencilIndex = 0x1901;
    private const int UnsignedByte = 0x1401;
    private const int PackAlignment = 0x0D05;

    private readonly delegate* unmanaged<int, void> _enable;
    private readonly delegate* unmanaged<int, void> _disable;
    private readonly delegate* unmanaged<int, int, uint, void> _stencilFunc;
    private readonly delegate* unmanaged<int, int, int, void> _stencilOp;
    private readonly delegate* unmanaged<uint, void> _stencilMask;
    private readonly delegate* unmanaged<int, void> _clearStencil;
    private readonly delegate* unmanaged<int, void> _clear;
    private readonly delegate* unmanaged<int, int, void> _pixelStore;
    private readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;

    private FragmentCounter(IntPtr[] f)
    {
        _enable = (delegate* unmanaged<int, void>)f[0];
        _disable = (delegate* unmanaged<int, void>)f[1];
        _stencilFunc = (delegate* unmanaged<int, int, uint, void>)f[2];
        _stencilOp = (delegate* unmanaged<int, int, int, void>)f[3];
        _stencilMask = (delegate* unmanaged<uint, void>)f[4];
        _clearStencil = (delegate* unmanaged<int, void>)f[5];
        _clear = (delegate* unmanaged<int, void>)f[6];
        _pixelStore = (delegate* unmanaged<int, int, void>)f[7];
        _readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)f[8];
    }

    /// <summary>The counter over the system's GL; null where one of its entry points is missing.</summary>
    public static FragmentCounter? Open()
    {
        string[] names = ["glEnable", "glDisable", "glStencilFunc", "glStencilOp", "glStencilMask", "glClearStencil", "glClear", "glPixelStorei", "glReadPixels"];
        var found = new IntPtr[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            found[i] = GlFlush.Export(names[i]);
            if (found[i] == IntPtr.Zero)
                return null;
        }
        return new FragmentCounter(found);
    }

    /// <summary>From here on every fragment drawn counts; call right after the frame begins.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        _stencilMask(0xFF);
        _clearStencil(0);
        _clear(StencilBufferBit);
        _enable(StencilTest);
        _stencilFunc(Always, 0, 0xFF);
        _stencilOp(Keep, Keep, Increment);
    }

    /// <summary>The counts so far, bottom row first as the GL keeps them.</summary>
    public byte[] Read(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var counts = new byte[width * height];
        _pixelStore(PackAlignment, 1);
        fixed (byte* p = counts)
            _readPixels(0, 0, width, height, StencilIndex, UnsignedByte, p);
        return counts;
    }

    /// <summary>Counting stops; the frame draws on as usual.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        _disable(StencilTest);
    }
}

/// <summary>
/// One frame's fragments per pixel: after the scene, and in all (the interface over it). Top row first.
/// </summary>
public sealed class FragmentCounts
{
    internal FragmentCounts(int width, int height, byte[] scene, byte[] all)
    {
        Width = width;
        Height = height;
        Scene = Flip(scene, width, height);
        All = Flip(all, width, height);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fragments each pixel was given by the scene (boards, meshes, picture, particles).</summary>
    public byte[] Scene { get; }

    /// <summary>Fragments each pixel was given by the whole frame, the interface included.</summary>
    public byte[] All { get; }

    /// <summary>Mean fragments per pixel of the given counts.</summary>
    public static double Mean(byte[] counts)
    {
        long sum = 0;
        foreach (byte c in counts)
            sum += c;
        return counts.Length == 0 ? 0 : (double)sum / counts.Length;
    }

    /// <summary>Share of the pixels given at least <paramref name="n"/> fragments.</summary>
    public static double ShareAtLeast(byte[] counts, int n)
    {
        long at = 0;
        foreach (byte c in counts)
        {
            if (c >= n)
                at++;
        }
        return counts.Length == 0 ? 0 : (double)at / counts.Length;
    }

    /// <summary>The heat colour of a count: black none, then blue, teal, green, yellow, orange, red, and white for seven or more.</summary>
    public static Raylib_cs.Color Heat(int count) => count switch
    {
        0 => new Raylib_cs.Color(0, 0, 0, 255),
        1 => new Raylib_cs.Color(30, 60, 200, 255),
        2 => new Raylib_cs.Color(20, 160, 170, 255),
        3 => new Raylib_cs.Color(60, 190, 60, 255),
        4 => new Raylib_cs.Color(230, 220, 40, 255),
        5 => new Raylib_cs.Color(245, 140, 30, 255),
        6 => new Raylib_cs.Color(220, 40, 30, 255),
        _ => new Raylib_cs.Color(255, 255, 255, 255),
    };

    /// <summary>Writes the whole frame's counts as a heat picture (PNG), shrunk by <paramref name="shrink"/> (nearest pixel).</summary>
    public unsafe void WriteHeatPicture(string path, int shrink)
    {
        shrink = Math.Max(1, shrink);
        int w = Width / shrink, h = Height / shrink;
        var image = GenImageColor(w, h, Raylib_cs.Color.Black);
        try
        {
            var pixels = (Raylib_cs.Color*)image.Data;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                    pixels[y * w + x] = Heat(All[y * shrink * Width + x * shrink]);
            }
            if (!ExportImage(image, path))
                throw new DesktopException($"{Path.GetFullPath(path)}: the overdraw picture could not be written");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static byte[] Flip(byte[] bottomUp, int width, int height)
    {
        var topDown = new byte[bottomUp.Length];
        for (int y = 0; y < height; y++)
            Array.Copy(bottomUp, (height - 1 - y) * width, topDown, y * width, width);
        return topDown;
    }
}
