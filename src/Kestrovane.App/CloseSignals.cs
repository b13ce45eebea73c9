using System.Runtime.InteropServices;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (its terminal went away) close the game as its window's close button does: the frame loop ends after the
/// current frame, progress is saved and the process exits with 0. A second signal before that ends the
/// process at once, so a game that no longer answers can still be stopped.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly PosixSignalRegistration[] registrations;
    private int received;

    public CloseSignals(EngineRuntime runtime)
    {
        this.runtime = runtime;
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) == 1)
        {
            context.Cancel = true;
            runtime.QuitRequested = true;
        }
    }
}
