/*
 * Draws the contact sheets and writes the Markdown report from levels that have already been
 * judged; nothing is measured here. Write is the entry point: it clears the pages of an earlier
 * run, draws one sheet for each run of PerPage levels, then writes the report that links to them.
 * Sheets and links both take their names from PageName, and the clean-up recognises them by the
 * WrittenName pattern, so these must change together. The order of the level list decides the
 * order on the sheets and in the tables.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using SkiaSharp;
using TidyPixels.Game;

namespace TidyPixels.LevelMaker;

/// <summary>
/// The level docs: contact sheets docs/levels-1.png, levels-2.png, … (each pixel map, enlarged with hard
/// edges, beside its finished picture, with number, name, size and colours per quarter) and docs/levels.md,
/// the gate's report.
/// </summary>
internal static partial class Docs
{
    /// <summary>
    /// With four columns a full sheet has five rows.
    /// </summary>
    public const int PerPage = 20;
    private const int Box = 200;
    private const int Gap = 12;
    private const int LabelHeight = 28;
    private const int Columns = 4;

    /// <summary>True for the files this class writes, so stale pages can be told apart from other docs.</summary>
    public static bool IsWritten(string path) => WrittenName().IsMatch(Path.GetFileName(path));

    /// <summary>
    /// kept maps a level's number to the reason it was kept, and dropped is ready-made Markdown
    /// that goes into the report as it stands; empty ones leave their sections out.
    /// </summary>
    public static void Write(string docs, List<JudgedLevel> levels, Dictionary<int, string> kept, string dropped, string fontPath)
    {
        Directory.CreateDirectory(docs);
        // Without this, a run with fewer levels would leave the higher-numbered sheets of the last
        // run behind. Other files in the folder don't match and stay.
        foreach (string stale in Directory.GetFiles(docs).Where(IsWritten))
        {
            File.Delete(stale);
        }

        // Rounds up: 150 levels give (150 + 19) / 20 = 8 pages, the last with 10 levels. An empty
        // list gives no sheets, only the report.
        int pages = (levels.Count + PerPage - 1) / PerPage;
        for (int page = 0; page < pages; page++)
        {
            WritePage(Path.Combine(docs, PageName(page + 1)), levels.Skip(page * PerPage).Take(PerPage).ToList(), fontPath);
        }

        // UTF8Encoding(false) leaves out the byte order mark.
        File.WriteAllText(Path.Combine(docs, "levels.md"), ReportText(levels, pages, kept, dropped), new UTF8Encoding(false));
    }

    private static string PageName(int page) => string.Create(CultureInfo.InvariantCulture, $"levels-{page}.png");

    /// <summary>
    /// Limits come from the constants of Gate and its neighbours, so the text follows when they
    /// change. Those spelled out in words, such as "three or more neighbours" and "tenth to
    /// ninetieth percentile", have to be edited by hand. The invariant culture keeps decimal points
    /// the same on every machine.
    /// </summary>
    private static string ReportText(List<JudgedLevel> levels, int pages, Dictionary<int, string> kept, string dropped)
    {
        var s = new StringBuilder();
        s.Append("# The bundled levels\n\n");
        s.Append("Made by `tools/LevelMaker` (see its README); this page and the contact sheets are written by it.\n\n");
        for (int p = 1; p <= pages; p++)
        {
            // These are positions in the list, not level numbers. For 150 levels, page 8 reads 141
            // to 150, with Math.Min cutting the end down from 160.
            s.Append(CultureInfo.InvariantCulture, $"- [levels {(p - 1) * PerPage + 1} to {Math.Min(p * PerPage, levels.Count)}]({PageName(p)})\n");
        }

        s.Append(CultureInfo.InvariantCulture,
            $"\nThe quality gate, on top of the game's level check (at least {LevelCheck.MinWidth} x {LevelCheck.MinHeight}, at most {LevelCheck.MaxSide} a side, 1 to {BoardLayout.MaxColoursPerQuarter} colours in every quarter):\n\n");
        s.Append(CultureInfo.InvariantCulture, $"- boards from {Gate.MinSide} to {Gate.MaxSide} cubes a side;\n");
        s.Append(CultureInfo.InvariantCulture, $"- cubes fill at least {Gate.MinOpaqueShare * 100:0}% of the board, and every quarter holds cubes on at least {Gate.MinQuarterShare * 100:0}% of its cells;\n");
        s.Append(CultureInfo.InvariantCulture, $"- a colour with fewer than {Gate.SmallColour} cubes in a quarter is a feature (an eye, a shine): each of its cubes has three or more neighbours and differs from each by {Gate.FeatureContrast:0} (CIE76) or more;\n");
        s.Append(CultureInfo.InvariantCulture, $"- specks (cubes whose colour none of their eight neighbours shares) are at most {Gate.MaxSpeckShare * 100:0}% of the cubes;\n");
        s.Append(CultureInfo.InvariantCulture, $"- the finished picture is at least {Gate.MinPictureSide} px on its longer side, and its sharpness (the mean difference from itself blurred by a {Sharpness.Sigma:0}-px Gaussian, 0 to 255) is at least {Gate.MinSharpness:0.00}.\n\n");
        s.Append("Legibility, from a stranger naming the first hundred levels from their pixel maps alone:\n\n");
        s.Append(CultureInfo.InvariantCulture, $"- contrast: at most {Gate.MaxPaleOutline * 100:0}% of the outline cubes (beside a clear cell or the board's edge) lie within {Legibility.OutlineContrast:0} (CIE76) of the board's background;\n");
        s.Append(CultureInfo.InvariantCulture, $"- margin: cubes on at most {Gate.MaxRimShare * 100:0}% of the board's outermost ring, so the board's edge does not cut the outline;\n");
        s.Append(CultureInfo.InvariantCulture, $"- shading: a picture whose main hue holds {Gate.OneHueShare * 100:0}% of the cubes or more spreads that hue's lightness by at least {Gate.MinOneHueLightness:0} (L*, tenth to ninetieth percentile).\n\n");
        if (kept.Count > 0)
        {
            s.Append("## Kept though a legibility rule would drop them\n\n| # | name | rule broken | why it was kept |\n| --: | --- | --- | --- |\n");
            // Going through levels rather than kept puts the rows in level order, and a kept
            // number with no level in the list gets no row.
            foreach (JudgedLevel l in levels)
            {
                if (kept.TryGetValue(l.Entry.Number, out string? why))
                {
                    // Strips the leading "file: " from each broken rule. Only the first ": "
                    // counts, so a later one, as in "outermost ring: cropped too tight", stays in
                    // the text.
                    string rules = string.Join("; ", l.Kept.Select(k => k[(k.IndexOf(": ", StringComparison.Ordinal) + 2)..]));
                    s.Append(CultureInfo.InvariantCulture, $"| {l.Entry.Number} | {l.Entry.DisplayName} | {rules} | {why} |\n");
                }
            }

            s.Append('\n');
        }

        if (dropped.Length > 0)
        {
            // Trimming first gives exactly one blank line before the next heading, however the
            // text ended.
            s.Append("## Dropped by the gate\n\n").Append(dropped.TrimEnd('\n')).Append("\n\n");
        }

        s.Append("## Every level\n\n");
        // The heading, the alignment row and the row built in the loop below each have fifteen
        // cells; a column added to one must be added to all three.
        s.Append("| # | name | album | size | colours per quarter | cubes | filled | fewest in a quarter | small colours (features) | specks | picture | sharpness | pale outline | rim | main hue (lightness) |\n");
        s.Append("| --: | --- | --- | --- | --- | --: | --: | --: | --- | --: | --- | --: | --: | --: | --: |\n");
        foreach (JudgedLevel l in levels)
        {
            GateFigures f = l.Figures;
            s.Append(CultureInfo.InvariantCulture,
                $"| {l.Entry.Number} | {l.Entry.DisplayName} | {l.Entry.Album} | {f.Width} x {f.Height} | {string.Join(' ', f.QuarterColours)} | {f.Cubes} | {f.OpaqueShare * 100:0}% | {f.QuarterCubes.Min()} | {f.SmallColours} ({f.Features}) | {f.SpeckShare * 100:0.0}% | {f.PictureWidth} x {f.PictureHeight} | {f.Sharpness:0.00} | {f.Reading.PaleOutline * 100:0}% | {f.Reading.RimShare * 100:0}% | {f.Reading.MainHueShare * 100:0}% ({f.Reading.MainHueLightness:0.0}) |\n");
        }

        return s.ToString();
    }

    /// <summary>
    /// Each cell holds the map on the left, the finished picture on the right and a label beneath
    /// them.
    /// </summary>
    private static void WritePage(string path, List<JudgedLevel> levels, string fontPath)
    {
        // A cell is 200 * 2 + 12 * 3 = 436 px wide and 200 + 28 + 12 * 2 = 252 px high, so a full
        // sheet is 1744 x 1260.
        int cellW = Box * 2 + Gap * 3, cellH = Box + LabelHeight + Gap * 2;
        // Rounded up so that a short last page gets only the rows it needs: 10 levels take 3.
        int rows = (levels.Count + Columns - 1) / Columns;
        var info = new SKImageInfo(cellW * Columns, cellH * rows, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var sheet = new SKBitmap(info);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x2b, 0x2d, 0x33));
        using SKTypeface? face = File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : null;
        // Falls back to the default typeface when the font file is absent, so labels may then look
        // different from machine to machine.
        using var font = new SKFont(face ?? SKTypeface.Default, 15);
        using var text = new SKPaint { Color = new SKColor(0xee, 0xee, 0xee), IsAntialias = true };
        using var light = new SKPaint { Color = new SKColor(0x8c, 0x92, 0xa0) };
        using var dark = new SKPaint { Color = new SKColor(0x7a, 0x80, 0x8e) };

        for (int i = 0; i < levels.Count; i++)
        {
            (LevelEntry level, RgbaImage map, RgbaImage original, GateFigures figures, _) = levels[i];
            // The division must stay in whole numbers to give the row. Level i = 5 lands in column
            // 1, row 1, at (448, 264).
            float ox = i % Columns * cellW + Gap, oy = i / Columns * cellH + Gap;
            // A whole-number scale makes all cubes equally large squares. A 24 x 30 map gets 200 /
            // 30 = 6 and is drawn 144 x 180, centred with 28 px at the sides and 10 px above and
            // below. Math.Max stops the scale from reaching 0 on maps over 200 cells.
            int scale = Math.Max(1, Box / Math.Max(map.Width, map.Height));
            float mw = map.Width * scale, mh = map.Height * scale;
            float mx = ox + (Box - mw) / 2, my = oy + (Box - mh) / 2;

            // A checkerboard of board cells shows which pixels are clear.
            for (int y = 0; y < map.Height; y++)
            {
                for (int x = 0; x < map.Width; x++)
                {
                    // Drawn before the map, so it shows through only where the map is clear.
                    canvas.DrawRect(mx + x * scale, my + y * scale, scale, scale, (x + y) % 2 == 0 ? light : dark);
                }
            }

            using (SKBitmap bm = Png.ToBitmap(map))
            using (SKImage img = SKImage.FromBitmap(bm))
            {
                canvas.DrawImage(img, SKRect.Create(mx, my, mw, mh), new SKSamplingOptions(SKFilterMode.Nearest));
            }

            using (SKBitmap bo = Png.ToBitmap(original))
            using (SKImage img = SKImage.FromBitmap(bo))
            {
                // Uses the map's drawn size rather than the picture's own, so the two line up side
                // by side for comparison. A smooth filter suits the reduced picture, where the map
                // needs hard edges.
                canvas.DrawImage(img, SKRect.Create(mx + Box + Gap, my, mw, mh), new SKSamplingOptions(SKCubicResampler.Mitchell));
            }

            string label = string.Create(CultureInfo.InvariantCulture,
                $"{level.Number}. {level.DisplayName}  {map.Width}x{map.Height}  colours {string.Join(' ', figures.QuarterColours)}");
            // The y given is the text's baseline, 8 px above the bottom of the label strip.
            canvas.DrawText(label, ox, oy + Box + LabelHeight - 8, SKTextAlign.Left, font, text);
        }

        canvas.Flush();
        Png.Save(path, sheet);
    }

    /// <summary>
    /// Matches levels.md and levels-3.png but not levels-old.png. It is anchored at both ends and
    /// sees the bare file name, as IsWritten strips the folder first.
    /// </summary>
    [GeneratedRegex(@"^levels(-[0-9]+\.png|\.md)$")]
    private static partial Regex WrittenName();
}
