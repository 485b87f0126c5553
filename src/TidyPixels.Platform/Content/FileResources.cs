namespace TidyPixels.Platform;

/// <summary>Resources read from a content folder: "Levels/Pixelmap/3" is &lt;folder&gt;/Levels/Pixelmap/3.png.</summary>
public sealed class FileResources : IResources
{
    public FileResources(string contentFolder) => ContentFolder = Path.GetFullPath(contentFolder);

    public string ContentFolder { get; }

    /// <summary>Limits every image must keep; checked before an image is decoded.</summary>
    public ImageLimits Limits { get; init; } = ImageLimits.Default;

    public string FileOf(string path, string extension = ".png") =>
        Path.Combine(ContentFolder, path.Replace('/', Path.DirectorySeparatorChar) + extension);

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

    private static bool IsContentFolder(string folder) => Directory.Exists(Path.Combine(folder, "Levels"));
}
