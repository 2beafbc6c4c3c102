using System.Runtime.InteropServices;

namespace Stormkins.Engine.Hosting;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP (the terminal closed) ask the application to quit, like closing the window,
/// so quit notifications run and the stores save: the one signal handling of every host (the desktop window
/// and a headless run). A second signal while the first is still pending ends the process the default way.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    /// <summary>Quits <paramref name="world"/> with exit code 0 at its next frame when a signal arrives.</summary>
    public QuitSignals(World world)
        : this(() => world.Post(() => world.Quit(0)))
    {
    }

    public QuitSignals(Action requestQuit)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Increment(ref _received) > 1) return;
                context.Cancel = true;
                requestQuit();
            }));
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
