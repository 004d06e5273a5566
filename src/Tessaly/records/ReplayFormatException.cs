namespace Tessaly.Records;

/// <summary>A replay that cannot be read: damaged, changed, cut short, or not a replay at all. The message is
/// one line for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
