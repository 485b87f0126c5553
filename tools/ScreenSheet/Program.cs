using SkiaSharp;
using TidyPixels.Desktop;
using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.ScreenSheet;

/// <summary>
/// Draws every screen of the game in a real window at three window sizes, each reached the way a
/// player reaches it (the built-in player plays where a level must be played), and lays them out on one
/// contact sheet: a row per screen, a column per size. Run it under a display (tools/screens.sh).
/// </summary>
internal static class Program
{
    private static readonly (int Width, int Height)[] Sizes = { (540, 960), (1280, 720), (800, 600) };

    private const int CellHeight = 480;
    private const int Margin = 16;
    private const int HeaderHeight = 56;
    private const int LabelWidth = 330;

    private static int Main(string[] args)
    {
        string repo = args.Length > 1 ? args[1] : Directory.GetCurrentDirectory();
        string output = args.Length > 0 ? args[0] : Path.Combine(repo, "docs", "screens.png");
        string content = Path.Combine(repo, "content");
        if (!Directory.Exists(Path.Combine(content, "Levels")))
        {
            Console.Error.WriteLine($"screen-sheet: {content}: no levels here; run it from the repository's folder");
            return 2;
        }
        // A third argument keeps only the screens whose name holds it (a quick look at one screen).
        var screens = Screens.All(repo).Where(s => args.Length < 3 || s.Name.Contains(args[2], StringComparison.OrdinalIgnoreCase)).ToList();
        var shots = new SKBitmap?[screens.Count, Sizes.Length];
        for (int s = 0; s < screens.Count; s++)
        {
            for (int z = 0; z < Sizes.Length; z++)
            {
                var (w, h) = Sizes[z];
                var image = Screens.Capture(screens[s], content, w, h);
                Console.WriteLine($"{screens[s].Name,-18} {w} x {h}: {(image is null ? "not reached" : $"{image.Width} x {image.Height}")}");
                shots[s, z] = image is null ? null : ToBitmap(image);
            }
        }
        Write(output, screens, shots, Path.Combine(content, "Fonts", "DejaVuSans.ttf"));
        Console.WriteLine("wrote " + output);
        return 0;
    }

    private static SKBitmap ToBitmap(RenderedImage image)
    {
        var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(image.Rgba, 0, bitmap.GetPixels(), image.Rgba.Length);
        return bitmap;
    }

    // Each shot scaled to the cell's height, the columns as wide as their widest shot.
    private static void Write(string path, IReadOnlyList<Screen> screens, SKBitmap?[,] shots, string fontFile)
    {
        var widths = new int[Sizes.Length];
        for (int z = 0; z < Sizes.Length; z++)
            widths[z] = (int)MathF.Ceiling(CellHeight * Sizes[z].Width / (float)Sizes[z].Height);
        int width = LabelWidth + Margin + widths.Sum() + Margin * Sizes.Length;
        int height = HeaderHeight + screens.Count * (CellHeight + Margin) + Margin;
        using var sheet = new SKBitmap(width, height);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x2a, 0x2e, 0x3a));
        using var typeface = File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
        using var font = new SKFont(typeface, 26f);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var missing = new SKPaint { Color = new SKColor(0x55, 0x3a, 0x3a) };
        using var sampling = new SKPaint();
        int x0 = LabelWidth + Margin;
        for (int z = 0, x = x0; z < Sizes.Length; x += widths[z] + Margin, z++)
            canvas.DrawText($"{Sizes[z].Width} x {Sizes[z].Height}", x, HeaderHeight - 18, SKTextAlign.Left, font, ink);
        for (int s = 0; s < screens.Count; s++)
        {
            int y = HeaderHeight + s * (CellHeight + Margin);
            canvas.DrawText(screens[s].Name, Margin, y + CellHeight / 2f, SKTextAlign.Left, font, ink);
            for (int z = 0, x = x0; z < Sizes.Length; x += widths[z] + Margin, z++)
            {
                var cell = new SKRect(x, y, x + widths[z], y + CellHeight);
                if (shots[s, z] is not { } shot)
                {
                    canvas.DrawRect(cell, missing);
                    continue;
                }
                // A window that did not open at its size (a smaller display) keeps its own shape.
                float scale = MathF.Min(cell.Width / shot.Width, cell.Height / shot.Height);
                var at = new SKRect(x, y, x + shot.Width * scale, y + shot.Height * scale);
                using var image = SKImage.FromBitmap(shot);
                canvas.DrawImage(image, at, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            }
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        foreach (var shot in shots)
            shot?.Dispose();
    }
}
