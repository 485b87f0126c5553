using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// Draws one frame in the window: the scene, then the interface over it, and on request reads the
/// frame back (as pixels, or as a PNG file) before the buffers swap.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly unsafe delegate* unmanaged<void> _glFlush = GlFlush.Find();
    private FragmentCounter? _counter;
    private FragmentCounter? _countNext;

    /// <param name="fonts">The interface's fonts, being laid out since the window began to open.</param>
    /// <param name="log">Where a font that cannot be loaded is reported.</param>
    /// <param name="meshDrawing">How the meshes are drawn; null is the program's own way.</param>
    public FrameRenderer(InterfaceFonts fonts, ILog log, Func<MeshLibrary, IMeshDrawing>? meshDrawing)
    {
        _textures = new TextureCache();
        try
        {
            _scene = new SceneRenderer(_textures, meshDrawing);
            _ui = new UiRenderer(_textures, fonts, log);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>What the last frame drew.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>The fragments per pixel of the last frame counted (see <see cref="CountNextFrame"/>); null before any.</summary>
    public FragmentCounts? Fragments { get; private set; }

    /// <summary>
    /// Counts the fragments of the next frame drawn, into <see cref="Fragments"/>; false where the GL
    /// offers no way to (then nothing is counted).
    /// </summary>
    public bool CountNextFrame()
    {
        _counter ??= FragmentCounter.Open();
        _countNext = _counter;
        return _counter is not null;
    }

    public int RenderWidth { get; private set; }

    public int RenderHeight { get; private set; }

    /// <summary>
    /// The interface is laid out in render pixels (the screen's own on a high-density screen): raylib's
    /// scale from window units to them, which BeginDrawing and EndMode3D put on the 2D drawing, is
    /// taken off again so nothing is scaled twice.
    /// </summary>
    internal static void DrawInRenderPixels() => Rlgl.LoadIdentity();

    /// <summary>
    /// Draws the frame with the view nudged by <paramref name="nudge"/>. With <paramref name="capture"/>
    /// its pixels are returned; with <paramref name="screenshotPath"/> they are saved there as a PNG.
    /// </summary>
    public RenderedImage? Draw(Engine engine, Vector3 nudge, bool capture, string? screenshotPath)
    {
        RenderedImage? captured = null;
        Stats.Reset();
        BeginDrawing();
        DrawInRenderPixels();
        RenderWidth = GetRenderWidth();
        RenderHeight = GetRenderHeight();
        var screen = new Vector2(RenderWidth, RenderHeight);
        var counter = _countNext;
        _countNext = null;
        counter?.Begin();
        _scene.Draw(engine, nudge, Stats);
        SubmitScene();
        Stats.Lap(DrawPhase.SceneFlush);
        byte[]? sceneCounts = counter?.Read(RenderWidth, RenderHeight);
        _ui.Draw(engine, screen, Stats);
        Stats.Lap(DrawPhase.Interface);
        if (counter is not null)
        {
            Fragments = new FragmentCounts(RenderWidth, RenderHeight, sceneCounts!, counter.Read(RenderWidth, RenderHeight));
            counter.End();
        }
        if (screenshotPath is not null || capture)
        {
            // Read back before the buffers swap: afterwards the back buffer is undefined.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            try
            {
                if (capture)
                    captured = CopyPixels(image);
                if (screenshotPath is not null)
                    Export(image, screenshotPath);
            }
            finally
            {
                UnloadImage(image);
            }
        }
        Stats.Lap(DrawPhase.ReadBack);
        EndDrawing();
        Stats.Lap(DrawPhase.Swap);
        return captured;
    }

    /// <summary>Ends the frame's upkeep: texture copies not drawn for a while are released now and then.</summary>
    public void EndFrame() => _textures.EndFrame();

    /// <summary>A copy of what the last frame drew.</summary>
    public FrameStats CopyStats() => new FrameStats
    {
        MeshDrawCalls = Stats.MeshDrawCalls,
        MeshInstances = Stats.MeshInstances,
        BoardMeshes = Stats.BoardMeshes,
        MergedCubes = Stats.MergedCubes,
        BoardRebuilds = Stats.BoardRebuilds,
        Triangles = Stats.Triangles,
        PlateCellsLeftOut = Stats.PlateCellsLeftOut,
        Sprites = Stats.Sprites,
        ParticleEffects = Stats.ParticleEffects,
        UiElements = Stats.UiElements,
        DrawCalls = Stats.DrawCalls,
        InterfaceDrawCalls = Stats.InterfaceDrawCalls,
        ParticleDrawCalls = Stats.ParticleDrawCalls,
    }.WithPhasesOf(Stats);

    /// <summary>
    /// Hands the scene's drawing to the GL before the interface is drawn. A software GL (llvmpipe)
    /// rasterises queued triangles only when they are flushed: flushed here on a large window, its threads
    /// fill in the scene while this thread lays out the interface, instead of everything waiting for the
    /// swap. A small window is left to the swap (<see cref="GlFlush.MidFrameFlushPixels"/>).
    /// </summary>
    private unsafe void SubmitScene()
    {
        Rlgl.DrawRenderBatchActive();
        if (_glFlush != null && GlFlush.PaysMidFrame(RenderWidth, RenderHeight))
            _glFlush();
    }

    private static unsafe RenderedImage CopyPixels(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
        return new RenderedImage(image.Width, image.Height, bytes);
    }

    private static void Export(Image image, string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DesktopException($"{full}: cannot make the folder for the screenshot ({e.Message})");
        }
        if (!ExportImage(image, full))
            throw new DesktopException($"{full}: the screenshot could not be written");
    }

    public void Dispose()
    {
        _ui?.Dispose();
        _scene?.Dispose();
        _textures.Dispose();
    }
}
