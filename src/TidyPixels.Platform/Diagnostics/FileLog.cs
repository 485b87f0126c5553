namespace TidyPixels.Platform;

/// <summary>
/// Appends the engine's log lines to a file (game.log in the data folder), one a line, UTF-8, each
/// written through at once so that a crash loses nothing. The file is rotated at 1 MiB (see
/// <see cref="LineFile"/>). A file that can't be written, or a disk that is nearly full, is reported
/// once and the log stops: it never ends the game nor takes the room the save needs.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly LineFile _file;
    private readonly TextWriter _error;

    public FileLog(string path, TextWriter? error = null, IDiskSpace? space = null, long maxBytes = LineFile.DefaultMaxBytes)
    {
        _file = new LineFile(path, space, maxBytes);
        _error = error ?? Console.Error;
    }

    public string Path => _file.Path;

    public void Write(string line)
    {
        if (_file.Append(line) is string problem)
            _error.WriteLine($"{Path}: the log stopped ({problem}); the game goes on without it");
    }

    public void Dispose() => _file.Dispose();
}
