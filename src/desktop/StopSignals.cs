using System.Runtime.InteropServices;
using GulpCity.Platform;

namespace GulpCity.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the run as a quit does: the frame in progress finishes, the
/// settings are saved and the report is written, and the exit code is 0. A second signal ends the
/// process at once, for a run that no longer reaches the end of a frame.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly GameLog _log;
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;

    public StopSignals(GameLog log)
    {
        _log = log;
        _registrations = [Register(PosixSignal.SIGTERM), Register(PosixSignal.SIGINT), Register(PosixSignal.SIGHUP)];
    }

    /// <summary>The signal that asked the run to end, or null.</summary>
    public string? Received => _received;

    private PosixSignalRegistration Register(PosixSignal signal) => PosixSignalRegistration.Create(signal, context =>
    {
        if (_received != null) return;
        _received = context.Signal.ToString();
        context.Cancel = true;
        _log.Info($"{_received} received: the run ends after this frame");
    });

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
