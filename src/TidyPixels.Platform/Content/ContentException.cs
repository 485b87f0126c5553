namespace TidyPixels.Platform;

/// <summary>
/// A problem with a file the game reads (an image, a level, a setting). The message is one line that
/// names the file and what is wrong, fit to show a player.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string path, string problem)
        : base($"{path}: {problem}")
    {
        Path = path;
        Problem = problem;
    }

    public string Path { get; }

    public string Problem { get; }
}
