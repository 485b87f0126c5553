namespace TidyPixels.Platform;

/// <summary>Resources by path: "Levels/Pixelmap/3" is content/Levels/Pixelmap/3.png.</summary>
public interface IResources
{
    bool Exists(string path);

    /// <summary>A texture whose pixels can be read; a missing or broken file is a <see cref="ContentException"/>.</summary>
    Texture LoadTexture(string path);

    Sprite LoadSprite(string path);

    /// <summary>The file a resource path stands for, for messages and for the audio device.</summary>
    string FileOf(string path, string extension = ".png");
}

/// <summary>Resources held in memory: tests' fixtures, and pictures made by code.</summary>
public sealed class MemoryResources : IResources
{
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly IResources? _fallback;

    public MemoryResources(IResources? fallback = null) => _fallback = fallback;

    public MemoryResources Add(string path, Texture texture)
    {
        _textures[path] = texture;
        return this;
    }

    public bool Exists(string path) => _textures.ContainsKey(path) || (_fallback?.Exists(path) ?? false);

    public Texture LoadTexture(string path)
    {
        if (_textures.TryGetValue(path, out var t))
            return t;
        if (_fallback is not null)
            return _fallback.LoadTexture(path);
        throw new ContentException(FileOf(path), "missing file");
    }

    public Sprite LoadSprite(string path) => new(LoadTexture(path));

    public string FileOf(string path, string extension = ".png") => _fallback?.FileOf(path, extension) ?? path + extension;
}
