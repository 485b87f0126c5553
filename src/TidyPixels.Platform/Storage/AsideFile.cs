using System.Globalization;

namespace TidyPixels.Platform;

/// <summary>
/// Moves a player file that cannot be read out of the way, to <c>&lt;name&gt;.corrupt-&lt;UTC time&gt;</c>
/// beside it, so the game can start afresh without losing it. Used by every reader of player files.
/// </summary>
public static class AsideFile
{
    /// <summary>The time stamp of an aside name, from <paramref name="time"/>.</summary>
    public static string Stamp(TimeProvider time) =>
        time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Moves the file (or folder) at <paramref name="path"/> to a free aside name; true with that name,
    /// or false with the reason it could not be moved. An existing aside file is never replaced.
    /// </summary>
    public static bool TryMove(string path, TimeProvider time, out string? asideName, out string? error)
    {
        string fileName = Path.GetFileName(path);
        string baseName = $"{fileName}.corrupt-{Stamp(time)}";
        error = null;
        for (int n = 1; n <= 100; n++)
        {
            asideName = n == 1 ? baseName : $"{baseName}-{n}";
            string aside = Path.Combine(Path.GetDirectoryName(path)!, asideName);
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            try
            {
                // Without overwrite this links and unlinks, so an aside file that appeared meanwhile is kept.
                if (Directory.Exists(path))
                    Directory.Move(path, aside);
                else
                    File.Move(path, aside, overwrite: false);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                if (File.Exists(aside))
                    continue;
                break;
            }
        }
        asideName = null;
        error ??= "no free name";
        return false;
    }
}
