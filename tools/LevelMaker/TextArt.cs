/*
 * Parses text art in two passes, the first collecting the palette and the raw rows, the second
 * checking the rows and colouring an image. Letters are looked up only once the whole file is
 * read. Malformed content ends in a LevelException that names the path, and Sources.Make then
 * compares the resulting size with the level's entry.
 */
namespace TidyPixels.LevelMaker;

/// <summary>
/// Hand-made pixel art kept as text. Lines before "pixels:" name the palette as "X #rrggbb  comment";
/// after it, one text row per image row, '.' for a clear cell and a palette letter for a coloured one.
/// Above "pixels:", a line starting with '#' is a comment.
/// </summary>
internal static class TextArt
{
    public static RgbaImage Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new LevelException($"{path}: file not found");
        }

        string[] lines = File.ReadAllLines(path);
        var palette = new Dictionary<char, Rgba>();
        var rows = new List<string>();
        bool inPixels = false;
        for (int i = 0; i < lines.Length; i++)
        {
            // Only the end is trimmed, so a leading space in a pixel row counts as a cell and
            // fails the palette lookup.
            string line = lines[i].TrimEnd();
            if (inPixels)
            {
                // Blank lines are dropped, so row numbers in later errors count only non-blank
                // rows.
                if (line.Length > 0)
                {
                    rows.Add(line);
                }

                continue;
            }

            string body = line.Trim();
            // This test comes before palette parsing, so '#' can't be a palette letter.
            if (body.Length == 0 || body.StartsWith('#'))
            {
                continue;
            }

            if (body == "pixels:")
            {
                inPixels = true;
                continue;
            }

            string[] parts = body.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || parts[0].Length != 1 || parts[0][0] == '.')
            {
                throw new LevelException($"{path}:{i + 1}: expected a palette line like 'R #c0392b red roof'");
            }

            try
            {
                // A letter defined twice keeps its last colour; words after the second are
                // ignored.
                palette[parts[0][0]] = Rgba.Parse(parts[1]);
            }
            catch (FormatException e)
            {
                throw new LevelException($"{path}:{i + 1}: {e.Message}");
            }
        }

        if (rows.Count == 0)
        {
            throw new LevelException($"{path}: no 'pixels:' rows");
        }

        // Stored rows are never empty, so the width is at least 1.
        int width = rows[0].Length;
        var image = new RgbaImage(width, rows.Count);
        for (int y = 0; y < rows.Count; y++)
        {
            if (rows[y].Length != width)
            {
                throw new LevelException($"{path}: pixel row {y + 1} is {rows[y].Length} wide, the first is {width}");
            }

            for (int x = 0; x < width; x++)
            {
                char ch = rows[y][x];
                if (ch == '.')
                {
                    continue;
                }

                if (!palette.TryGetValue(ch, out Rgba c))
                {
                    throw new LevelException($"{path}: pixel row {y + 1} uses '{ch}', which the palette lacks");
                }

                image.Set(x, y, c);
            }
        }

        return image;
    }
}
