namespace Tessaly.Services;

/// <summary>
/// One item of the reminder plan, authored with the scene. Only the type, the time type and the time fields
/// decide what is scheduled; the texts come from the configuration record or the notification list.
/// </summary>
public sealed class Orvel_NotificationItem
{
    public int id;
    public string title = "";
    public string[] content = [];
    public string small_icon = "";
    public string big_icon = "";
    public bool hasSound = true;
    public bool hasVibrate;
    public NotificationType notificationType;
    public NotificationTimeType notificationTimeType;

    /// <summary>Seconds from now (<see cref="NotificationTimeType.DelayTime"/>).</summary>
    public int delayTime;

    /// <summary>Days ahead (<see cref="NotificationTimeType.DelayDate"/>).</summary>
    public int delayDate;

    /// <summary>The weekday (<see cref="NotificationTimeType.DelayDateInWeek"/>).</summary>
    public DayOfWeek dateInWeek;

    /// <summary>Not used: the habitual hour takes its place.</summary>
    public int exactHour;
    public int exactMinute;
    public int exactSecond;

    /// <summary>The calendar date of a <see cref="NotificationTimeType.SpecificDate"/> item, "dd/MM/yyyy".</summary>
    public string exactDate = "";

    /// <summary>How many notifications a <see cref="NotificationType.Repeat"/> item schedules.</summary>
    public int repeatTimes;
}
