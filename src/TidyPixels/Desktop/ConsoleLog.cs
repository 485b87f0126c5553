using TidyPixels.Platform;

namespace TidyPixels.Desktop;

/// <summary>Writes each log line to standard error, where a player starting the game from a terminal sees it.</summary>
public sealed class ConsoleLog : ILog
{
    public void Write(string line) => Console.Error.WriteLine(line);
}
