using System.Runtime.InteropServices;

namespace Tessaly.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game loop to shut down cleanly (save, flush, close) instead of ending
/// the process at once. A second signal while a shutdown is already asked for ends the process as usual.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // This system cannot deliver the signal; the window's close button still works.
            }
        }
    }

    /// <summary>Set once a signal has asked for a shutdown.</summary>
    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
        registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (!requested)
        {
            requested = true;
            context.Cancel = true;
        }
    }
}
