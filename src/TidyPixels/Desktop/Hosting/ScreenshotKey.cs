using System.Globalization;

namespace TidyPixels.Desktop;

/// <summary>
/// F12: raylib saves the window's picture itself when the key is pressed, as "screenshot000.png" in the
/// process's current folder, counting from 000 on every run. The window therefore works from the data
/// folder's screenshots/ (every path the game uses is a full one), and each picture raylib leaves
/// there is renamed at once to a name of its own, so nothing lands where the game was started from and
/// no picture replaces an older one.
/// </summary>
internal sealed class ScreenshotKey : IDisposable
{
    private readonly string _folder;
    private readonly string _startedIn;

    private ScreenshotKey(string folder, string startedIn)
    {
        _folder = folder;
        _startedIn = startedIn;
    }

    /// <summary>The data folder's screenshots/ (made if missing), the current folder until <see cref="Dispose"/>; null if it can't be made.</summary>
    public static ScreenshotKey? Open(string folder, Platform.ILog log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string startedIn = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(folder);
            return new ScreenshotKey(Path.GetFullPath(folder), startedIn);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{folder}: cannot be made, so F12 saves no screenshot ({e.Message})");
            return null;
        }
    }

    /// <summary>Names each picture raylib has just saved after the moment it was taken; returns the full path of the last one, or null.</summary>
    public string? Keep(DateTime now)
    {
        string? kept = null;
        foreach (var saved in Directory.EnumerateFiles(_folder, "screenshot???.png"))
        {
            string stamp = now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
            for (int n = 1; kept is null || File.Exists(kept); n++)
                kept = Path.Combine(_folder, n == 1 ? $"tidy-pixels-{stamp}.png" : $"tidy-pixels-{stamp}-{n}.png");
            try
            {
                File.Move(saved, kept, overwrite: false);
            }
            catch (IOException)
            {
                // Taken by a name that appeared meanwhile: the next press tries again.
                kept = null;
            }
        }
        return kept;
    }

    public void Dispose()
    {
        try
        {
            Directory.SetCurrentDirectory(_startedIn);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
