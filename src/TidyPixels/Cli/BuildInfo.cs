using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace TidyPixels;

/// <summary>What this build of the game is and what it runs on, for --version, the pause panel and game.log.</summary>
public static class BuildInfo
{
    /// <summary>
    /// The version the build was made with (a release's comes from its git tag); a developer's build
    /// carries the commit after a '+', cut to its first 7 characters.
    /// </summary>
    public static string Version { get; } = Shorten(typeof(BuildInfo).Assembly
        .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown");

    /// <summary>
    /// The first line of every run in game.log: the version, the local date and time with its offset
    /// from UTC, and the system (for example "Tidy Pixels 1.1.0 started 2027-01-02 11:40:05 +00:00 on
    /// Debian GNU/Linux 12 (bookworm), Linux 6.1.0.18, X64, .NET 10.0.12").
    /// </summary>
    public static string StartLine(DateTimeOffset now) => string.Create(CultureInfo.InvariantCulture,
        $"Tidy Pixels {Version} started {now:yyyy-MM-dd HH:mm:ss zzz} on {System()}, {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}");

    internal static string Shorten(string version)
    {
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 && version.Length - plus - 1 > 7 ? version[..(plus + 8)] : version;
    }

    /// <summary>The system's name and version ("Debian GNU/Linux 12 (bookworm)" on Linux), with the kernel's version there.</summary>
    private static string System()
    {
        string name = RuntimeInformation.OSDescription.Trim();
        return OperatingSystem.IsLinux() ? $"{name}, Linux {Environment.OSVersion.Version}" : name;
    }
}
