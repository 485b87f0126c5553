namespace TidyPixels.IconMaker;

/// <summary>
/// Writes the game's icon into content/Icons: PNGs from 16 to 1024 pixels, tidy-pixels.ico for Windows
/// and tidy-pixels.icns for macOS. The same bytes on every run.
/// </summary>
internal static class Program
{
    /// <summary>The PNG sizes written; the window icon and the Linux desktop entry use them.</summary>
    public static readonly int[] PngSizes = [16, 32, 48, 64, 128, 256, 512, 1024];

    private static int Main(string[] args)
    {
        string? root = args.Length == 2 && args[0] == "--root" ? args[1] : args.Length == 0 ? FindRoot() : null;
        if (root is null)
        {
            Console.Error.WriteLine("IconMaker: usage: IconMaker [--root DIR] (run inside the repository)");
            return 2;
        }

        try
        {
            string folder = Path.Combine(root, "content", "Icons");
            Directory.CreateDirectory(folder);
            var pngs = PngSizes.ToDictionary(size => size, Icon.RenderPng);
            foreach (var (size, png) in pngs)
                Write(root, Path.Combine(folder, $"tidy-pixels-{size}.png"), png);
            // Windows picks the nearest size for the taskbar, the title bar and Explorer.
            Write(root, Path.Combine(folder, "tidy-pixels.ico"), IconFiles.Ico([.. new[] { 16, 32, 48, 64, 128, 256 }.Select(s => (s, pngs[s]))]));
            Write(root, Path.Combine(folder, "tidy-pixels.icns"), IconFiles.Icns([.. new[] { 16, 32, 64, 128, 256, 512, 1024 }.Select(s => (s, pngs[s]))]));
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"IconMaker: {e.Message}");
            return 1;
        }

        return 0;
    }

    private static void Write(string root, string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"{Path.GetRelativePath(root, path)}: {bytes.Length} bytes");
    }

    private static string? FindRoot()
    {
        for (string? dir = Directory.GetCurrentDirectory(); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "TidyPixels.slnx")))
                return dir;
        }

        return null;
    }
}
