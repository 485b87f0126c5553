using System.Text;

namespace TidyPixels.Platform;

/// <summary>
/// Appends the engine's log lines to a file (game.log in the data folder), one a line, UTF-8, each
/// written through at once so that a crash loses nothing. A file that can't be written is reported once.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly TextWriter _error;

    public FileLog(string path, TextWriter? error = null)
    {
        Path = path;
        _error = error ?? Console.Error;
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"{path}: the log could not be opened ({e.Message}); the game runs without it");
        }
    }

    public string Path { get; }

    public void Write(string line)
    {
        if (_writer is null)
            return;
        try
        {
            _writer.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => _writer?.Dispose();
}
