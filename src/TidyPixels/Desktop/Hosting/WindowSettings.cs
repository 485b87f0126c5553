using System.Text.Json;
using TidyPixels.Platform;

namespace TidyPixels.Desktop;

/// <summary>
/// The window size the player left the game at, and whether it was full screen, kept in
/// &lt;data dir&gt;/window.json. Read at start-up and written when the game closes; a missing, broken or
/// implausible file means the default size, in a window. The file is read only when it is a regular
/// file of at most <see cref="MaxFileBytes"/>; whatever size it holds, the window opens within the
/// monitor (<see cref="FitWithin"/>).
/// </summary>
public static class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinSide = 200;
    public const int MaxSide = 16384;

    /// <summary>The largest window.json read; the file the game writes is some thirty bytes.</summary>
    public const int MaxFileBytes = 4096;

    private const string FullScreenKey = "fullscreen";

    /// <summary>The remembered size, or the default. A broken file gets one log line naming it.</summary>
    public static (int Width, int Height) Load(string dataDirectory, ILog log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path) && !Directory.Exists(path))
            return (DefaultWidth, DefaultHeight);
        try
        {
            if (ReadSmall(path) is not { } bytes)
            {
                log.Write($"{path}: larger than {MaxFileBytes} bytes; using {DefaultWidth} x {DefaultHeight}");
                return (DefaultWidth, DefaultHeight);
            }
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object &&
                root.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number && w.TryGetInt32(out int width) &&
                root.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out int height))
            {
                if (IsPlausible(width) && IsPlausible(height))
                    return (width, height);
                log.Write($"{path}: window size {width} x {height} is out of range; using {DefaultWidth} x {DefaultHeight}");
                return (DefaultWidth, DefaultHeight);
            }
            log.Write($"{path}: expected {{\"width\": N, \"height\": N}}; using {DefaultWidth} x {DefaultHeight}");
        }
        catch (JsonException)
        {
            log.Write($"{path}: not valid JSON; using {DefaultWidth} x {DefaultHeight}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{path}: cannot be read ({e.Message}); using {DefaultWidth} x {DefaultHeight}");
        }
        return (DefaultWidth, DefaultHeight);
    }

    /// <summary>
    /// Whether the game was left in full screen: a "fullscreen" of 1 in the file. A missing or broken
    /// file, or one from before full screen was remembered, means a window (<see cref="Load"/> reports
    /// a broken file).
    /// </summary>
    public static bool LoadFullScreen(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (!File.Exists(path))
                return false;
            if (ReadSmall(path) is not { } bytes)
                return false;
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                   doc.RootElement.TryGetProperty(FullScreenKey, out var f) && f.ValueKind == JsonValueKind.Number &&
                   f.TryGetInt32(out int on) && on == 1;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Remembers the size, replacing the file in one step (<see cref="AtomicFile"/>): a crash leaves the
    /// old file or the new one, never half of one. Failures are logged. With <paramref name="fullScreen"/> the
    /// game was left in full screen, and the size is the window's to come back to.
    /// </summary>
    public static void Save(string dataDirectory, int width, int height, ILog log, bool fullScreen = false)
    {
        if (!IsPlausible(width) || !IsPlausible(height))
            return;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            AtomicFile.DeleteStaleTemps(path);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, int> { ["width"] = width, ["height"] = height, [FullScreenKey] = fullScreen ? 1 : 0 }, GameJson.Default.DictionaryStringInt32);
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{path}: window size not saved ({e.Message})");
        }
    }

    /// <summary>
    /// The window size brought within a monitor of <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>:
    /// unchanged when it fits, else scaled down, keeping its shape, until it does. A monitor of unknown size
    /// (0) leaves it as it is.
    /// </summary>
    public static (int Width, int Height) FitWithin(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight))
            return (width, height);
        double scale = Math.Min((double)monitorWidth / width, (double)monitorHeight / height);
        return (Math.Clamp((int)(width * scale), 1, monitorWidth), Math.Clamp((int)(height * scale), 1, monitorHeight));
    }

    /// <summary>
    /// The file's bytes when it is a regular file of at most <see cref="MaxFileBytes"/>, null when larger;
    /// a link, pipe, device or folder there is refused (an IOException) without waiting, so it never blocks.
    /// </summary>
    private static byte[]? ReadSmall(string path)
    {
        var bytes = DataFile.ReadAtMost(path, MaxFileBytes + 1);
        return bytes.Length > MaxFileBytes ? null : bytes;
    }

    private static bool IsPlausible(int side) => side >= MinSide && side <= MaxSide;
}
