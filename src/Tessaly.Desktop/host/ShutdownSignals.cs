using System.Runtime.InteropServices;

namespace Tessaly.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game loop to shut down cleanly (save, flush, close) instead of ending
/// the process at once. A second signal while a shutdown is already asked for ends the process as usual.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    // Registered by Main before anything else for a run of the game, and handed to the game loop that
    // starts later: a signal that comes while the game is still being set up is kept for its first frame.
    private static ShutdownSignals? early;

    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    /// <summary>Registers this process's handlers now, for the game loop that <see cref="ForLoop"/> gives them to.</summary>
    public static void RegisterEarly() => Interlocked.CompareExchange(ref early, new ShutdownSignals(), null);

    /// <summary>The handlers registered early in this process (once), or new ones.</summary>
    public static ShutdownSignals ForLoop() => Interlocked.Exchange(ref early, null) ?? new ShutdownSignals();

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
