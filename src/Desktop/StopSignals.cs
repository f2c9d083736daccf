using System.Runtime.InteropServices;

namespace Tessera.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (the terminal it was started from closed), listened to from the first line of
/// the program: a signal only raises a flag, and the game stops at a frame boundary through its normal
/// shutdown and save, however early it came. A second signal is not held back, so a stuck shutdown can
/// still be ended.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    private StopSignals() =>
        _registrations = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(signal => PosixSignalRegistration.Create(signal, OnSignal))];

    public static StopSignals Listen() => new();

    public bool Requested => Volatile.Read(ref _received) > 0;

    private void OnSignal(PosixSignalContext context) => context.Cancel = Interlocked.Increment(ref _received) == 1;

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
