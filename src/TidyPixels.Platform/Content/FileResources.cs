namespace TidyPixels.Platform;

/// <summary>
/// Resources read from a content folder: "Levels/Pixelmap/3" is &lt;folder&gt;/Levels/Pixelmap/3.png.
/// Given a bundled folder too, a file the content folder lacks comes from the bundled one, so a folder
/// of one's own levels keeps the game's fonts and sounds. The levels are the exception: they are a
/// numbered set, and a folder's own set is played as it is, never topped up with the bundled pictures.
/// </summary>
public sealed class FileResources : IResources
{
    /// <summary>The folder of the level pictures, the one part of the content that is never mixed.</summary>
    public const string LevelsFolder = "Levels";

    private readonly ILog? _log;
    private bool _toldFallback;

    /// <param name="contentFolder">Where resources are looked for first.</param>
    /// <param name="bundledFolder">Where what <paramref name="contentFolder"/> lacks is taken from; null (or the same folder) takes nothing.</param>
    /// <param name="log">Told once, the first time a file comes from the bundled folder.</param>
    public FileResources(string contentFolder, string? bundledFolder = null, ILog? log = null)
    {
        ContentFolder = Path.GetFullPath(contentFolder);
        if (bundledFolder is not null && !SameFolder(Path.GetFullPath(bundledFolder), ContentFolder))
            BundledFolder = Path.GetFullPath(bundledFolder);
        _log = log;
    }

    public string ContentFolder { get; }

    /// <summary>Where files missing from <see cref="ContentFolder"/> come from; null when nothing is taken from elsewhere.</summary>
    public string? BundledFolder { get; }

    /// <summary>Limits every image must keep; checked before an image is decoded.</summary>
    public ImageLimits Limits { get; init; } = ImageLimits.Default;

    /// <summary>
    /// The content of <paramref name="contentFolder"/> with the bundled content behind it, or the bundled
    /// content alone when no folder is given.
    /// </summary>
    public static FileResources ForContent(string? contentFolder, ILog? log = null) =>
        new(contentFolder ?? FindContentFolder(), FindContentFolder(), log);

    /// <summary>
    /// The file a resource path stands for: in the content folder when it is there (or for a level), else
    /// in the bundled folder when it is there; a file missing from both is named in the content folder.
    /// </summary>
    public string FileOf(string path, string extension = ".png") => Path.Combine(FolderOf(path, extension), Relative(path, extension));

    /// <summary>The content folder (<see cref="ContentFolder"/> or <see cref="BundledFolder"/>) that <see cref="FileOf"/> takes the file from.</summary>
    public string FolderOf(string path, string extension = ".png")
    {
        string relative = Relative(path, extension);
        // A level's file is the content folder's whether it is there or not: no look-up for it (the
        // levels are counted by looking for each picture in turn, a hundred of them twice a level).
        if (BundledFolder is null || IsLevel(path) || File.Exists(Path.Combine(ContentFolder, relative)) ||
            !File.Exists(Path.Combine(BundledFolder, relative)))
            return ContentFolder;
        if (!_toldFallback)
        {
            _toldFallback = true;
            _log?.Write($"{ContentFolder}: has no {path + extension}; what this content folder lacks comes from the bundled content in {BundledFolder}");
        }
        return BundledFolder;
    }

    public bool Exists(string path) => File.Exists(FileOf(path));

    /// <summary>Decodes the file each time: pictures are used once per level, and keeping them would hold every finished picture for good.</summary>
    public Texture LoadTexture(string path) => ImageLoader.LoadPng(FileOf(path), Limits);

    public Sprite LoadSprite(string path) => new(LoadTexture(path));

    /// <summary>
    /// The content folder beside the program (every build carries one), inside a macOS app bundle's
    /// Resources, or found by walking up from the program (a source checkout). The working folder
    /// plays no part, so the game finds its content wherever it is started from.
    /// </summary>
    public static string FindContentFolder(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        if (dir.Parent is { } contents && IsContentFolder(Path.Combine(contents.FullName, "Resources", "content")))
            return Path.Combine(contents.FullName, "Resources", "content");
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (IsContentFolder(candidate))
                return candidate;
        }
        return Path.Combine(dir.FullName, "content");
    }

    private static bool IsContentFolder(string folder) => Directory.Exists(Path.Combine(folder, LevelsFolder));

    private static string Relative(string path, string extension) => path.Replace('/', Path.DirectorySeparatorChar) + extension;

    private static bool IsLevel(string path) => path.StartsWith(LevelsFolder + "/", StringComparison.Ordinal);

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);
}
