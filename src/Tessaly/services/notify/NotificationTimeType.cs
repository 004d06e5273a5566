namespace Tessaly.Services;

/// <summary>How a planned notification's moment is found.</summary>
public enum NotificationTimeType
{
    /// <summary>A fixed number of seconds from now.</summary>
    DelayTime = 0,

    /// <summary>A number of days ahead.</summary>
    DelayDate = 1,

    /// <summary>The next given weekday (today included).</summary>
    DelayDateInWeek = 2,

    /// <summary>A calendar date ("dd/MM/yyyy").</summary>
    SpecificDate = 3,
}
