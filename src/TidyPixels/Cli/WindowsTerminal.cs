using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace TidyPixels;

/// <summary>
/// On Windows the game is a window program, which has no terminal of its own: its lines reach the
/// terminal it was typed in (or the file its output was sent to) only after it attaches to that
/// terminal. Started from the desktop there is none, so the error lines of a failed start are kept and
/// shown in a message box at the end.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed class WindowsTerminal
{
    private const int AttachParentProcess = -1;
    private const int StdErrorHandle = -12;
    private const uint MessageBoxIconError = 0x10;

    private readonly StringBuilder _errors = new();
    private readonly bool _seen;

    private WindowsTerminal(bool seen)
    {
        _seen = seen;
        Error = new Tee(this);
    }

    /// <summary>Where the game's error lines go: the terminal's error stream, and a copy for the message box.</summary>
    public TextWriter Error { get; }

    /// <summary>Attaches to the terminal the game was started from, if it was; output sent to a file or a pipe is left as it is.</summary>
    public static WindowsTerminal Attach()
    {
        IntPtr handle = GetStdHandle(StdErrorHandle);
        bool redirected = handle != IntPtr.Zero && handle != new IntPtr(-1);
        return new WindowsTerminal(redirected || AttachConsole(AttachParentProcess));
    }

    /// <summary>Shows the error lines in a message box when no terminal or file took them.</summary>
    public void ShowIfUnseen()
    {
        if (_seen || _errors.Length == 0)
            return;
        MessageBoxW(IntPtr.Zero, _errors.ToString().TrimEnd(), "Tidy Pixels", MessageBoxIconError);
    }

    private sealed class Tee(WindowsTerminal owner) : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            owner._errors.Append(value);
            if (owner._seen)
                Console.Error.Write(value);
        }

        public override void Write(string? value)
        {
            owner._errors.Append(value);
            if (owner._seen)
                Console.Error.Write(value);
        }
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
