using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Play;

/// <summary>
/// The board objects of the running game as the play screens reach them. The shell's registry, which
/// is built with the main scene, provides them.
/// </summary>
public interface IPlayBoard
{
    Orvel_Grid Grid { get; }

    Orvel_NextViewerControl Trays { get; }

    PattemCreater PattemCreater { get; }

    Orvel_ColorControl ColorControl { get; }

    GroundView GroundView { get; }

    PlaneView PlaneView { get; }

    ShowHelpCtr? HelpCtr { get; }

    Tutorial Tutorial { get; }
}

/// <summary>
/// What the play screens ask of the game controller that sets up and owns the game: its displays and
/// panels, the play timer and the rate popup, and a new game. The shell's controller provides it.
/// </summary>
public interface IPlayFlow
{
    Orvel_InGameScript InGameScript { get; }

    Orvel_LostScript LostScript { get; }

    /// <summary>Opens the pause menu (the pause button, the back key).</summary>
    void PauseGame();

    /// <summary>Closes the pause menu and goes on playing.</summary>
    void UnPause();

    /// <summary>Switches the sound, as the pause menu's sound button does.</summary>
    void SoundClick();

    /// <summary>Ends the paused game and starts a new one.</summary>
    void Restart();

    FaderControl Fader { get; }

    TimeCtr? TimeCtr { get; }

    Orvel_PopupRate? PopupRate { get; }

    /// <summary>Sets up a new game (after a retry: <paramref name="isIngame"/> true).</summary>
    void Reset(bool isIngame);
}

/// <summary>
/// Where the play screens find the board and the controller of the running game. The shell sets both
/// when it creates them; play reports back through them and names no type of the shell's set-up.
/// </summary>
public static class PlayHost
{
    /// <summary>The running game's board objects, or null before its registry exists.</summary>
    public static IPlayBoard? Board
    {
        get => Links.board;
        set => Links.board = value;
    }

    /// <summary>The running game's controller, or null before it exists.</summary>
    public static IPlayFlow? Flow
    {
        get => Links.flow;
        set => Links.flow = value;
    }

    /// <summary>The running game's board objects; throws when its main scene has no registry.</summary>
    public static IPlayBoard RequiredBoard =>
        Links.board ?? throw new InvalidOperationException("the main scene has no registry");

    /// <summary>The running game's controller; throws when its main scene has none.</summary>
    public static IPlayFlow RequiredFlow =>
        Links.flow ?? throw new InvalidOperationException("the main scene has no game controller");

    private static Holder Links => GameContext.Current.Statics<Holder>();

    private sealed class Holder
    {
        public IPlayBoard? board;
        public IPlayFlow? flow;
    }
}
