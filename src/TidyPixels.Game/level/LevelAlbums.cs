using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>An album of the gallery: its name and its levels, in level order. The first level is its cover until one is finished.</summary>
public sealed record Album(string Name, int[] Levels);

/// <summary>
/// The gallery's albums, from <c>Levels/albums.txt</c> of the content: one line per level, <c>N album</c>,
/// read as the names are. Every level is in exactly one album; a level without a line is in
/// <see cref="Other"/>. The albums come in the order of their first level, so the first level's album
/// comes first. The levels still come in one sequence: an album is where a picture is kept.
/// </summary>
public sealed class LevelAlbums
{
    public const string Path = "Levels/albums";

    /// <summary>The album of the levels the list leaves out (a content folder of the player's own has no list).</summary>
    public const string Other = "Pictures";

    private readonly Album[] _albums;
    private readonly Dictionary<int, Album> _ofLevel = new();

    private LevelAlbums(Album[] albums)
    {
        _albums = albums;
        foreach (var album in albums)
        {
            foreach (int level in album.Levels)
                _ofLevel[level] = album;
        }
    }

    public IReadOnlyList<Album> All => _albums;

    /// <summary>The album that keeps level <paramref name="level"/>; null for a number past the content's levels.</summary>
    public Album? Of(int level) => _ofLevel.GetValueOrDefault(level);

    /// <summary>The albums of the content's <paramref name="count"/> levels; a missing list puts every level in one album.</summary>
    public static LevelAlbums Load(IResources resources, int count, ILog log) =>
        From(LevelNames.Load(resources, log, Path), count);

    internal static LevelAlbums From(LevelNames lines, int count)
    {
        var order = new List<string>();
        var levels = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        for (int level = 1; level <= count; level++)
        {
            string name = lines.Has(level) ? lines.Of(level) : Other;
            if (!levels.TryGetValue(name, out var list))
            {
                levels[name] = list = new List<int>();
                order.Add(name);
            }
            list.Add(level);
        }
        return new LevelAlbums(order.Select(n => new Album(n, levels[n].ToArray())).ToArray());
    }
}
