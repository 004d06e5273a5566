using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// The global app state: one state value and one play type. Both belong to the running game
/// (<see cref="GameContext.Current"/>), start as <see cref="State.Home"/> and <see cref="TypePlay.Normal"/>,
/// and are written by many components; <see cref="SetState"/> and a direct write of <see cref="state"/>
/// are the same.
/// </summary>
public static partial class Orvel_MainState
{
    public enum State
    {
        /// <summary>No game accepted input yet in this process, or the exit notice ended on the home screen.</summary>
        Home = 0,

        /// <summary>A game runs and accepts touches.</summary>
        Ingame = 1,

        /// <summary>The game-over screen is fully shown and waits for a retry.</summary>
        GameOver = 2,

        /// <summary>The pause menu is open.</summary>
        Pause = 3,

        /// <summary>Game over was detected and the game-over screen is still animating in.</summary>
        Waiting = 4,

        /// <summary>The cross-promotion panel is shown.</summary>
        MoreApp = 5,

        /// <summary>Never entered.</summary>
        ShowReward = 6,

        /// <summary>The exit notice is shown.</summary>
        Exit = 7,
    }

    public enum TypePlay
    {
        /// <summary>Ordinary play.</summary>
        Normal = 0,

        /// <summary>The guided first game.</summary>
        Tutorial = 1,
    }

    public static State state
    {
        get => Values.state;
        set => Values.state = value;
    }

    public static TypePlay typePlay
    {
        get => Values.typePlay;
        set => Values.typePlay = value;
    }

    /// <summary>Games set up since the process started (not stored), the current one included.</summary>
    public static int gamesSinceStart
    {
        get => Values.gamesSinceStart;
        set => Values.gamesSinceStart = value;
    }

    /// <summary>The current state (the read accessor of <see cref="state"/>).</summary>
    public static State GetState => Values.state;

    public static void SetState(State newState) => Values.state = newState;

    private static Holder Values => GameContext.Current.Statics<Holder>();

    private sealed class Holder
    {
        public State state = State.Home;
        public TypePlay typePlay = TypePlay.Normal;
        public int gamesSinceStart;
    }
}
