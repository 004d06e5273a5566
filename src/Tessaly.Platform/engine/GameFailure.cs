namespace Tessaly.Platform;

/// <summary>Why a game cannot go on: what failed, in words ("the game could not start"), and the exception
/// that stopped it.</summary>
public sealed record GameFailure(string What, Exception Cause);
