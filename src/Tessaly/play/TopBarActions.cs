namespace Tessaly.Play;

/// <summary>The top bar's buttons that act on the pause menu while the game is paused.</summary>
internal sealed class TopBarActions(Orvel_InGameScript display)
{
    public Orvel_InGameScript Display { get; } = display;

    /// <summary>The play button: resumes the game.</summary>
    public void Resume()
    {
    }

    /// <summary>The sound button: switches the sound.</summary>
    public void Sound()
    {
    }

    /// <summary>The replay button: restarts the game.</summary>
    public void Replay()
    {
    }
}
