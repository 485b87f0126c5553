namespace TidyPixels;

/// <summary>The desktop program: reads the command line and runs the game (see --help).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!OperatingSystem.IsWindows())
            return GameCommand.Invoke(args, options => GameRunner.Run(options, Console.Out, Console.Error));
        // A window program: --help, --version and the error lines reach the terminal it was typed in;
        // started from the desktop, a failed start shows its lines in a message box.
        var terminal = WindowsTerminal.Attach();
        var error = terminal.Error;
        int code = GameCommand.Invoke(args, options => GameRunner.Run(options, Console.Out, error), Console.Out, error);
        if (code != 0)
            terminal.ShowIfUnseen();
        return code;
    }
}
