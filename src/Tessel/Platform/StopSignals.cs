using System.Runtime.InteropServices;

namespace Tessel.Platform;

/// <summary>
/// SIGTERM (a logout, a service manager), SIGINT (Ctrl+C in the terminal) and SIGHUP (the
/// terminal closed) end the game the way closing its window does: the game in play is saved,
/// then the program exits 0. They are caught from the first line of the program: until the game
/// has begun (<see cref="Playing"/>) there is nothing to save, and a signal ends the program at
/// once with 0, even while it waits on its script. Once it plays, the signal only raises a flag;
/// the host's loop sees it between frames, so the save runs on the main thread like every other.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Lock _gate = new();
    private bool _playing;
    private Action? _onSignal;
    private volatile bool _requested;

    private StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true; // the game ends itself, after saving
                    Arrived();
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

    /// <summary>Catches the stop signals from now on; call it first thing.</summary>
    public static StopSignals Catch() => new();

    /// <summary>
    /// The game has begun: from now on a stop signal raises <see cref="Requested"/> and runs
    /// <paramref name="onSignal"/> (on the signal's thread) instead of ending the program.
    /// </summary>
    public void Playing(Action? onSignal = null)
    {
        lock (_gate)
        {
            _playing = true;
            _onSignal = onSignal;
        }
    }

    private void Arrived()
    {
        lock (_gate)
        {
            _requested = true;
            // Before the game begins it has opened nothing it would keep: only the data folder's lock, which the system lets go of.
            if (!_playing) Environment.Exit(0);
            _onSignal?.Invoke();
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
