using System.Runtime.InteropServices;
using QuillMoor.Engine;

namespace QuillMoor.App;

/// <summary>
/// SIGTERM and SIGINT (a session logging out, kill, Ctrl+C in a terminal) close the game the way
/// Ctrl+Q does, so that the reminder is set and the single-instance socket removed, instead of the
/// runtime ending the process on the spot. A signal that comes before the window is open is kept
/// until a window takes it.
/// </summary>
sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    readonly object gate = new();
    Action? close;
    bool received;

    public QuitSignals() =>
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];

    /// <summary>What closes the game; run at once when a signal came already.</summary>
    public void CloseWith(Action closeGame)
    {
        bool now;
        lock (gate)
        {
            close = closeGame;
            now = received;
        }
        if (now) closeGame();
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Action? closeGame;
        lock (gate)
        {
            received = true;
            closeGame = close;
        }
        Log.Info($"{context.Signal} received: closing");
        closeGame?.Invoke();
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }
}
