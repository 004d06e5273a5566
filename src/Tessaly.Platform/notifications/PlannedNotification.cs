namespace Tessaly.Platform;

/// <summary>One notification waiting in the plan: its row id, when it is due (UTC), its title and text.</summary>
public sealed record PlannedNotification(long Id, DateTime DueUtc, string Title, string Body);
