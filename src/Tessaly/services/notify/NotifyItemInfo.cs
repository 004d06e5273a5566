namespace Tessaly.Services;

/// <summary>One title/content pair of the notification list; either may be absent.</summary>
public sealed class NotifyItemInfo
{
    public string? title;
    public string? content;
}
