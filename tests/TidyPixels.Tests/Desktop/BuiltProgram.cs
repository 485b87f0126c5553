using System.Diagnostics;

namespace TidyPixels.Tests.Desktop;

/// <summary>The game as the player starts it (the built program as a child process), and the X tools that act on its window.</summary>
internal static class BuiltProgram
{
    /// <summary>How to start the game with <paramref name="args"/>, its output read back.</summary>
    public static ProcessStartInfo Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TidyPixels.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Runs <paramref name="tool"/> (xdotool, xrdb) with <paramref name="input"/> on its input; fails the test unless it succeeds.</summary>
    public static string Tool(string tool, string input, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        process.StandardInput.Write(input);
        process.StandardInput.Close();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000) && process.ExitCode == 0, $"{tool} {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
        return output.Trim();
    }
}
