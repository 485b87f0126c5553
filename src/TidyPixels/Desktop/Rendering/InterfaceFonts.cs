namespace TidyPixels.Desktop;

/// <summary>
/// The interface's two faces (DejaVu Sans and its bold) from the content's Fonts folder, rasterised and
/// laid out in the interface atlas's pixels on a worker thread from the moment the window starts to
/// open: the slowest part of starting the renderer then runs beside the window's own start-up.
/// </summary>
internal sealed class InterfaceFonts
{
    private InterfaceFonts(string regularPath, Task<InterfaceAtlas.Pixels?> glyphs)
    {
        RegularPath = regularPath;
        Glyphs = glyphs;
    }

    /// <summary>The regular face's file: named in the log when it cannot be read.</summary>
    public string RegularPath { get; }

    /// <summary>The atlas's pixels once laid out; null when the regular face cannot be read.</summary>
    public Task<InterfaceAtlas.Pixels?> Glyphs { get; }

    /// <summary>Starts on the faces in the Fonts folder of <paramref name="contentDirectory"/>.</summary>
    public static InterfaceFonts Start(string contentDirectory)
    {
        var regular = Path.Combine(contentDirectory, "Fonts", "DejaVuSans.ttf");
        var bold = Path.Combine(contentDirectory, "Fonts", "DejaVuSans-Bold.ttf");
        return new InterfaceFonts(regular, InterfaceAtlas.Prepare(regular, bold, UiRenderer.FontBaseSize, Codepoints()));
    }

    /// <summary>Printable ASCII and the basic Cyrillic block.</summary>
    private static int[] Codepoints()
    {
        var codepoints = new int[95 + 0x60];
        for (int i = 0; i < 95; i++)
            codepoints[i] = 32 + i;
        for (int i = 0; i < 0x60; i++)
            codepoints[95 + i] = 0x400 + i;
        return codepoints;
    }
}
