using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>The top bar's buttons that act on the pause menu while the game is paused; the sound button's
/// icon follows the stored sound switch.</summary>
internal sealed class TopBarActions(Image soundIcon, Sprite soundOn, Sprite soundOff)
{
    /// <summary>The play button: resumes the game.</summary>
    public void Resume() => PlayHost.Flow?.UnPause();

    /// <summary>The sound button: switches the sound.</summary>
    public void Sound()
    {
        PlayHost.Flow?.SoundClick();
        Refresh();
    }

    /// <summary>The replay button: restarts the game.</summary>
    public void Replay() => PlayHost.Flow?.Restart();

    /// <summary>Shows the sound icon of the stored switch.</summary>
    public void Refresh() => soundIcon.sprite = Settings.GetSound() != 0 ? soundOn : soundOff;
}
