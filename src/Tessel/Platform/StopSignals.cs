using System.Runtime.InteropServices;

namespace Tessel.Platform;

/// <summary>
/// SIGTERM (a logout, a service manager), SIGINT (Ctrl+C in the terminal) and SIGHUP (the
/// terminal closed) end the game the way closing its window does: the game in play is saved,
/// then the program exits 0. The signal only raises a flag; the host's loop sees it between
/// frames, so the save runs on the main thread like every other.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    private StopSignals(Action? onSignal)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true; // the game ends itself, after saving
                    _requested = true;
                    onSignal?.Invoke();
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Engine.Log.Warning($"{signal} not caught: {e.Message}");
            }
        }
    }

    /// <summary>Whether a stop signal has arrived.</summary>
    public bool Requested => _requested;

    /// <summary>Catches the stop signals from now on; <paramref name="onSignal"/> runs on the signal's thread.</summary>
    public static StopSignals Catch(Action? onSignal = null) => new(onSignal);

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
