using System.Runtime.InteropServices;

namespace TidyPixels.Desktop;

/// <summary>
/// Turns a request from outside to end the game (SIGTERM at a logout or shutdown, SIGINT from Ctrl+C,
/// SIGHUP when its terminal goes) into the same end as QUIT: the run's loop sees <see cref="Requested"/>,
/// stops after its frame and saves on the way out, instead of the process dying with nothing saved.
/// Held for the run; disposing gives the signals back their usual meaning.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _signal;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows knows no SIGHUP; closing the console there is its own event.
            }
        }
    }

    /// <summary>The signal's name ("SIGTERM") once one has come, else null.</summary>
    public string? Signal => _signal;

    public bool Requested => _signal is not null;

    private void OnSignal(PosixSignalContext context)
    {
        // Kept from ending the process now: the loop ends the run within a frame.
        context.Cancel = true;
        _signal = context.Signal.ToString();
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
        _registrations.Clear();
    }
}
