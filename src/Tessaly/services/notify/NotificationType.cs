namespace Tessaly.Services;

/// <summary>Whether a planned notification fires once or several times.</summary>
public enum NotificationType
{
    Once = 0,
    Repeat = 1,
}
