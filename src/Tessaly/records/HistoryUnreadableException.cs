namespace Tessaly.Records;

/// <summary>A game history that cannot be read; the message says why in one line.</summary>
public sealed class HistoryUnreadableException(string message) : Exception(message);
