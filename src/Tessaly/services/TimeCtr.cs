using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// Measures how long a game lasts. The game controller marks the start of every game
/// (<see cref="durationPlay"/> = the game clock then) and the game-over screen logs the length.
/// The retention analytics that report it build on this; until then the length is written to the
/// debug log only.
/// </summary>
public sealed partial class TimeCtr : Behaviour
{
    /// <summary>Frame-time clock reading at the start of the current game, in seconds.</summary>
    public float durationPlay;

    /// <summary>Marks a game during which the app came back from the background, whose length is then not
    /// reported; cleared at each game set-up. Nothing in this build sets it, and
    /// <see cref="LogDurationPlay"/> does not read it.</summary>
    public bool isPaused;

    /// <summary>Reports the length of the game that just ended.</summary>
    public void LogDurationPlay()
    {
        var length = (float)Context.Time.Time - durationPlay;
        Context.Log.Log($"game length: {length:0.0} s");
        OnLogDurationPlay(length);
    }

    /// <summary>The analytics step fills this in.</summary>
    partial void OnLogDurationPlay(float seconds);
}
