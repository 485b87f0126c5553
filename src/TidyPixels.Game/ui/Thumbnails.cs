using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The gallery's small pictures of the bundled levels, each made once (a finished picture scaled down, or the
/// next level's gray silhouette) and kept for the rest of the run, so a page seen before turns at once. A
/// new page asks for its tiles' pictures and gets those made already; the rest are read and scaled one at a
/// time off the frame's thread and taken in by <see cref="MakeSome"/>, so no frame waits for a picture to be read.
/// </summary>
public sealed class Thumbnails
{
    /// <summary>The longest side of a tile's picture, in pixels.</summary>
    public const int Side = 256;

    private readonly Dictionary<(int Level, bool Silhouette), Sprite?> _made = new();
    private readonly Queue<(int Level, bool Silhouette)> _wanted = new();
    private Task<(Sprite? Sprite, string? Problem)>? _making;
    private (int Level, bool Silhouette) _makingKey;

    /// <summary>The picture of <paramref name="level"/>, if made; otherwise null, and it is made soon.</summary>
    public Sprite? Get(int level, bool silhouette, out bool ready)
    {
        var key = (level, silhouette);
        if (_made.TryGetValue(key, out var sprite))
        {
            ready = true;
            return sprite;
        }
        if (!_wanted.Contains(key))
            _wanted.Enqueue(key);
        ready = false;
        return null;
    }

    /// <summary>Whether pictures are waiting to be made.</summary>
    public bool Waiting => _wanted.Count > 0 || _making is not null;

    /// <summary>
    /// Takes in the picture made since the last frame, if any, and starts on the next one waiting; true when
    /// a picture was taken in. A picture that can't be made is reported in one line and its tile stays plain.
    /// </summary>
    public bool MakeSome(IResources resources, ILog log)
    {
        bool took = false;
        if (_making is { IsCompleted: true } done)
        {
            var (sprite, problem) = done.Result;
            _made[_makingKey] = sprite;
            if (problem is not null)
                log.Write(problem);
            _making = null;
            took = true;
        }
        while (_making is null && _wanted.Count > 0)
        {
            var key = _wanted.Dequeue();
            if (_made.ContainsKey(key))
                continue;
            _makingKey = key;
            _making = Task.Run(() => Make(resources, key.Level, key.Silhouette));
        }
        return took;
    }

    /// <summary>Forgets what is waiting: the pictures of a page no longer shown.</summary>
    public void Drop() => _wanted.Clear();

    private static (Sprite?, string?) Make(IResources resources, int level, bool silhouette)
    {
        try
        {
            return (silhouette
                ? new Sprite(PictureLevel.Thumbnail(GalleryScreen.SilhouetteOf(resources.LoadTexture(LevelCatalog.PixelmapPath(level))), Side))
                : new Sprite(PictureLevel.Thumbnail(resources.LoadTexture(LevelCatalog.OriginalPath(level)), Side)), null);
        }
        catch (ContentException e)
        {
            // A broken bundled picture leaves its tile plain; the level itself says the same when played.
            return (null, e.Message);
        }
    }
}
