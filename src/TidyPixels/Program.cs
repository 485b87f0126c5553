namespace TidyPixels;

/// <summary>The desktop program: reads the command line and runs the game (see --help).</summary>
public static class Program
{
    public static int Main(string[] args) =>
        GameCommand.Invoke(args, options => GameRunner.Run(options, Console.Out, Console.Error));
}
