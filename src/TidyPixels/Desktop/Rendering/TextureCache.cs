using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PTexture = TidyPixels.Platform.Texture;

namespace TidyPixels.Desktop;

/// <summary>
/// GPU copies of the scene's textures, uploaded once per texture and filter. Copies not drawn for a
/// while (an old level's pictures) are released.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Pictures up to this many pixels on their longer side are pixel art: drawn crisp in the scene.</summary>
    public const int PixelArtMaxSide = 128;

    private const int EvictAfterFrames = 600;

    // Room for a level's pictures and the interface's sprites, so that a sprite first shown in play
    // (the tube's finger, a hint) is uploaded without the cache allocating.
    private readonly Dictionary<Key, Entry> _entries = new(256);
    private readonly List<Key> _stale = new(256);
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The texture to draw; <paramref name="smooth"/> asks for filtering even for small pictures (the interface).</summary>
    public Texture2D Get(PTexture texture, bool smooth)
    {
        bool filtered = smooth || Math.Max(texture.Width, texture.Height) > PixelArtMaxSide;
        var key = new Key(texture, filtered);
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsed = _frame;
            return entry.Gpu;
        }
        var gpu = Upload(texture, filtered);
        _entries[key] = new Entry { Gpu = gpu, LastUsed = _frame };
        return gpu;
    }

    /// <summary>Ends a frame; now and then releases what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0)
            return;
        foreach (var (key, entry) in _entries)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
                _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            UnloadTexture(_entries[key].Gpu);
            _entries.Remove(key);
        }
        _stale.Clear();
    }

    /// <summary>
    /// Uploads straight RGBA pixels, top row first, as a texture; with <paramref name="mipmaps"/> above 1,
    /// <paramref name="rgba"/> holds that many levels one after the other (<see cref="MipChain.Build"/>).
    /// </summary>
    public static unsafe Texture2D LoadRgba(byte[] rgba, int width, int height, int mipmaps = 1)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = mipmaps,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return LoadTextureFromImage(image);
        }
    }

    private static Texture2D Upload(PTexture texture, bool filtered)
    {
        Texture2D gpu;
        if (filtered)
        {
            // The smaller levels are made here and sent with the picture: the GL's own take a frame's
            // time for some sizes (see MipChain).
            int levels = MipChain.LevelsFor(texture.Width, texture.Height);
            gpu = LoadRgba(MipChain.Build(texture.Rgba, texture.Width, texture.Height, levels), texture.Width, texture.Height, levels);
            SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            gpu = LoadRgba(texture.Rgba, texture.Width, texture.Height);
            SetTextureFilter(gpu, TextureFilter.Point);
        }
        SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            UnloadTexture(entry.Gpu);
        _entries.Clear();
    }

    private readonly record struct Key(PTexture Texture, bool Filtered);

    private struct Entry
    {
        public Texture2D Gpu;
        public long LastUsed;
    }
}
