/*
 * Draws a list of levels as one PNG, four to a row, with a label under each pair of pictures.
 * Write sizes the sheet from the number of levels, then fills cell after cell: checkerboard, pixel
 * map, finished picture, label. The label's colour counts come from Rules.QuarterColours. The
 * drawing lands in the bitmap, which Png.Save writes at the end.
 */
using SkiaSharp;

namespace TidyPixels.LevelMaker;

/// <summary>All levels on one page: each pixel map, enlarged with hard edges, beside its finished picture.</summary>
internal static class ContactSheet
{
    private const int Box = 200;
    private const int Gap = 12;
    private const int LabelHeight = 28;
    private const int Columns = 4;

    public static void Write(string path, IReadOnlyList<(LevelEntry Level, RgbaImage Map, RgbaImage Original)> levels, string fontPath)
    {
        // A cell is 436 x 252 px: two boxes with three gaps across, and one box, the label and two
        // gaps down.
        int cellW = Box * 2 + Gap * 3, cellH = Box + LabelHeight + Gap * 2;
        // Rounds up, so five levels take two rows.
        int rows = (levels.Count + Columns - 1) / Columns;
        var info = new SKImageInfo(cellW * Columns, cellH * rows, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var sheet = new SKBitmap(info);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x2b, 0x2d, 0x33));
        using SKTypeface? face = File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : null;
        using var font = new SKFont(face ?? SKTypeface.Default, 15);
        using var text = new SKPaint { Color = new SKColor(0xee, 0xee, 0xee), IsAntialias = true };
        using var light = new SKPaint { Color = new SKColor(0x8c, 0x92, 0xa0) };
        using var dark = new SKPaint { Color = new SKColor(0x7a, 0x80, 0x8e) };

        for (int i = 0; i < levels.Count; i++)
        {
            (LevelEntry level, RgbaImage map, RgbaImage original) = levels[i];
            float ox = i % Columns * cellW + Gap, oy = i / Columns * cellH + Gap;
            // A whole-number scale keeps the map's pixels equal in size. A 30 x 24 map gets 200 /
            // 30 = 6 and is drawn 180 x 144, centred in its box; a map over 200 px stays at 1.
            int scale = Math.Max(1, Box / Math.Max(map.Width, map.Height));
            float mw = map.Width * scale, mh = map.Height * scale;
            float mx = ox + (Box - mw) / 2, my = oy + (Box - mh) / 2;

            // A checkerboard of board cells shows which pixels are clear.
            for (int y = 0; y < map.Height; y++)
            {
                for (int x = 0; x < map.Width; x++)
                {
                    canvas.DrawRect(mx + x * scale, my + y * scale, scale, scale, (x + y) % 2 == 0 ? light : dark);
                }
            }

            using (SKBitmap bm = Png.ToBitmap(map))
            using (SKImage img = SKImage.FromBitmap(bm))
            {
                // Drawn over the checkerboard, which therefore shows only through clear pixels.
                canvas.DrawImage(img, SKRect.Create(mx, my, mw, mh), new SKSamplingOptions(SKFilterMode.Nearest));
            }

            using (SKBitmap bo = Png.ToBitmap(original))
            using (SKImage img = SKImage.FromBitmap(bo))
            {
                // Uses the map's size, moved one box and gap to the right, so the two line up
                // whatever the picture's own size.
                canvas.DrawImage(img, SKRect.Create(mx + Box + Gap, my, mw, mh), new SKSamplingOptions(SKCubicResampler.Mitchell));
            }

            int[] q = Rules.QuarterColours(map);
            string label = $"{level.Number}. {level.Name}  {map.Width}x{map.Height}  colours {q[0]} {q[1]} {q[2]} {q[3]}";
            canvas.DrawText(label, ox, oy + Box + LabelHeight - 8, SKTextAlign.Left, font, text);
        }

        canvas.Flush();
        Png.Save(path, sheet);
    }
}
