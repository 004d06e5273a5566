namespace Tessaly.Play;

/// <summary>The top bar's buttons that act on the pause menu while the game is paused.</summary>
internal sealed class TopBarActions(Orvel_InGameScript display)
{
    public Orvel_InGameScript Display { get; } = display;

    /// <summary>The play button: resumes the game.</summary>
    public void Resume() => PauseMenu()?.UnPause();

    /// <summary>The sound button: switches the sound.</summary>
    public void Sound() => PauseMenu()?.SoundClick();

    /// <summary>The replay button: restarts the game.</summary>
    public void Replay() => PauseMenu()?.Restart();

    private static Orvel_PauseScript? PauseMenu() => Orvel_MainCanvas.Exists ? Orvel_MainCanvas.Main.pauseScript : null;
}
