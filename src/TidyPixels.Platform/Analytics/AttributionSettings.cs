namespace TidyPixels.Platform;

/// <summary>
/// Where the attribution API key comes from: the environment variable TIDYPIXELS_ATTRIBUTION_KEY, or a
/// line "attribution_key=…" in settings.txt in the data folder. The key is never logged.
/// </summary>
public static class AttributionSettings
{
    public const string EnvironmentVariable = "TIDYPIXELS_ATTRIBUTION_KEY";
    public const string SettingsFile = "settings.txt";
    private const string Prefix = "attribution_key=";

    /// <summary>The file holds one short line; anything longer than this is not ours and is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The key, or null when none is set or it is malformed (one warning then, without the key).</summary>
    public static string? Load(string dataFolder, ILog log, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? key = environment(EnvironmentVariable);
        string source = EnvironmentVariable;
        if (string.IsNullOrEmpty(key))
        {
            key = null;
            string file = Path.Combine(dataFolder, SettingsFile);
            source = file;
            if (File.Exists(file) || Directory.Exists(file))
            {
                byte[]? bytes;
                string? problem;
                try
                {
                    bytes = DataFile.ReadWhole(file, MaxFileBytes, out problem);
                }
                catch (ContentException e)
                {
                    // The settings only switch attribution on: a file the game may not read leaves it off.
                    (bytes, problem) = (null, e.Problem);
                }
                if (bytes is null)
                {
                    log.Write($"{file}: could not be read ({problem ?? "it is gone"}); attribution stays off");
                    return null;
                }
                using var reader = new StreamReader(new MemoryStream(bytes));
                while (reader.ReadLine() is string line)
                {
                    var t = line.Trim();
                    if (t.StartsWith(Prefix, StringComparison.Ordinal))
                        key = t[Prefix.Length..].Trim();
                }
            }
        }
        if (key is null)
            return null;
        if (!IsWellFormed(key))
        {
            log.Write($"{source}: the attribution key is not 32 characters of A-Z and 0-9; attribution stays off");
            return null;
        }
        return key;
    }

    public static bool IsWellFormed(string? key)
    {
        if (key is null || key.Length != 32)
            return false;
        foreach (char c in key)
        {
            if (c is not ((>= 'A' and <= 'Z') or (>= '0' and <= '9')))
                return false;
        }
        return true;
    }
}
