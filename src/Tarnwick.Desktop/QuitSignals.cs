using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// SIGTERM (a logout, a shutdown), SIGINT (Ctrl+C) and SIGHUP (the terminal going away) end the game
/// the way closing the window does, so the island is saved. The signal only leaves a note: the frame
/// loop reads it and saves on the main thread, where the game's state lives. A second signal while
/// the first is still being handled ends the program at once, for a save that hangs.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;

    public QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Note(c, "SIGTERM")),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Note(c, "SIGINT")),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => Note(c, "SIGHUP")),
        ];
    }

    /// <summary>The name of the first signal received, or null.</summary>
    public string? Received => _received;

    private void Note(PosixSignalContext context, string name)
    {
        if (_received != null)
            return;
        _received = name;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
    }
}
