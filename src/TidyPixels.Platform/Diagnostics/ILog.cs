namespace TidyPixels.Platform;

/// <summary>The engine's log: plain text lines, one per call.</summary>
public interface ILog
{
    void Write(string line);
}

/// <summary>Keeps every line in memory, for tests and for the headless summary.</summary>
public sealed class CapturedLog : ILog
{
    private readonly List<string> _lines = new();
    private readonly ILog? _next;

    public CapturedLog(ILog? next = null) => _next = next;

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line)
    {
        _lines.Add(line);
        _next?.Write(line);
    }
}

/// <summary>Discards every line.</summary>
public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();

    public void Write(string line)
    {
    }
}
