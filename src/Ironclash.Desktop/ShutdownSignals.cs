using System.Runtime.InteropServices;

namespace Ironclash.Desktop;

/// <summary>
/// Ctrl+C, SIGINT and SIGTERM end the game as closing the window does: the signal only leaves a note,
/// the frame loop sees it before its next frame and quits, and the normal way out saves the store and
/// stops the embedded server. The exit code is 128 plus the signal's number (130 for SIGINT, 143 for
/// SIGTERM). A second signal while the first is still being handled ends the process at once, so a
/// stuck game can still be stopped.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    private readonly PosixSignalRegistration[] _registrations;
    private int _requested;

    private ShutdownSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Ask(c, InterruptExitCode)),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Ask(c, TerminateExitCode)),
        ];
    }

    public static ShutdownSignals Register() => new();

    /// <summary>The exit code asked for, or 0 while no signal came.</summary>
    public int Requested => Volatile.Read(ref _requested);

    /// <summary>The frame loop's hook, on the main thread: quits the engine once a signal came.</summary>
    public void QuitWhenAsked(Engine engine)
    {
        int code = Requested;
        if (code == 0 || engine.QuitRequested) { return; }
        Log.Info($"signal: quitting with exit code {code}");
        engine.Quit(code);
    }

    // runs on a thread of the runtime's own; the engine is only touched from the main thread
    private void Ask(PosixSignalContext context, int code)
    {
        context.Cancel = Interlocked.CompareExchange(ref _requested, code, 0) == 0;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) { r.Dispose(); }
    }
}
