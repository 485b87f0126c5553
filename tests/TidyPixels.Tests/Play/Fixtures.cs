using TidyPixels.Game;
using TidyPixels.Platform;

namespace TidyPixels.Tests.Play;

/// <summary>Level pictures made in code, so each test shows the board it plays.</summary>
internal static class Fixtures
{
    private static readonly Platform.Color[] Palette =
    {
        new(0.9f, 0.1f, 0.1f), new(0.1f, 0.8f, 0.2f), new(0.1f, 0.3f, 0.9f), new(0.95f, 0.85f, 0.1f),
        new(0.6f, 0.2f, 0.7f), new(0.1f, 0.8f, 0.8f), new(0.95f, 0.5f, 0.1f), new(0.4f, 0.25f, 0.1f),
        new(0.2f, 0.2f, 0.2f), new(1f, 1f, 1f), new(0.5f, 0.9f, 0.5f),
    };

    /// <summary>A texture from rows of characters, top row first: '.' is transparent, a digit picks a colour.</summary>
    public static Texture FromArt(string name, params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var rgba = new byte[w * h * 4];
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                char ch = rows[r][c];
                if (ch == '.')
                    continue;
                var col = Palette[ch - '0'];
                int i = (r * w + c) * 4;
                rgba[i] = (byte)(col.R * 255);
                rgba[i + 1] = (byte)(col.G * 255);
                rgba[i + 2] = (byte)(col.B * 255);
                rgba[i + 3] = 255;
            }
        }
        return new Texture(name, w, h, rgba);
    }

    /// <summary>A full board of <paramref name="w"/> × <paramref name="h"/>, each quarter using <paramref name="colours"/> colours in stripes.</summary>
    public static Texture Board(int w, int h, int colours = 3, int seed = 7)
    {
        var random = new Random(seed);
        var rows = new string[h];
        for (int r = 0; r < h; r++)
        {
            var chars = new char[w];
            for (int c = 0; c < w; c++)
            {
                // A few holes make the board a picture rather than a slab.
                chars[c] = random.Next(9) == 0 ? '.' : (char)('0' + (r + c / 3) % colours);
            }
            rows[r] = new string(chars);
        }
        // Every quarter keeps each of its colours at least once, whatever the holes took.
        var layout = new BoardLayout(w, h);
        for (int q = 0; q < 4; q++)
        {
            var (r0, _, c0, c1) = layout.Region((QuarterState)q);
            var row = rows[r0].ToCharArray();
            for (int k = 0; k < colours && c0 + k < c1; k++)
                row[c0 + k] = (char)('0' + k);
            rows[r0] = new string(row);
        }
        return FromArt($"board-{w}x{h}", rows);
    }

    /// <summary>Resources holding the given pixel maps as levels 1, 2, …, each with a plain finished picture.</summary>
    public static MemoryResources Levels(params Texture[] maps)
    {
        var resources = new MemoryResources();
        for (int i = 0; i < maps.Length; i++)
        {
            resources.Add(LevelCatalog.PixelmapPath(i + 1), maps[i]);
            resources.Add(LevelCatalog.OriginalPath(i + 1), new Texture($"original-{i + 1}", 2, 2, new byte[16]));
        }
        return resources;
    }

    /// <summary>The bundled content folder of the repository.</summary>
    public static string ContentFolder => FileResources.FindContentFolder();
}
