namespace Tessaly.Platform;

/// <summary>
/// How the app spent its last time in the background: <see cref="WasHidden"/> when it could not be seen (a
/// phone app sent away, a minimised or hidden window), otherwise it stayed on screen behind the window that had
/// the focus; <see cref="Seconds"/> of real time away.
/// </summary>
public readonly record struct Absence(bool WasHidden, double Seconds)
{
    /// <summary>Hidden, for an unknown time: the return as a phone app knows it.</summary>
    public static Absence Hidden { get; } = new(true, double.PositiveInfinity);
}
