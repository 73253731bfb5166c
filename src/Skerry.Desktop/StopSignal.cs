using System.Runtime.InteropServices;

namespace Skerry.Desktop;

/// <summary>
/// Turns SIGINT (Ctrl+C) and SIGTERM into a request to stop after the current frame, so that a run ended from
/// outside still finishes its files (the sound file's header, the recording) and prints its summary.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    readonly PosixSignalRegistration?[] _registrations;
    volatile int _signal;

    /// <summary>Listens for both signals until disposed.</summary>
    public StopSignal()
    {
        _registrations = new[] { Listen(PosixSignal.SIGINT), Listen(PosixSignal.SIGTERM) };
    }

    /// <summary>True once a signal asked the run to stop.</summary>
    public bool requested => _signal != 0;

    /// <summary>The exit code of a run a signal ended: 128 plus the signal's number (130 SIGINT, 143 SIGTERM); 0 otherwise.</summary>
    public int exitCode => _signal;

    PosixSignalRegistration? Listen(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                // The first signal stops the run cleanly; the runtime's own ending is kept for a second one.
                if (_signal != 0) return;
                context.Cancel = true;
                _signal = signal == PosixSignal.SIGINT ? 130 : 143;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration? r in _registrations) r?.Dispose();
    }
}
