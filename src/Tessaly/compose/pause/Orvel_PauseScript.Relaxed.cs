using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Compose;

// The relaxed mode's row of the pause menu.
public sealed partial class Orvel_PauseScript
{
    /// <summary>The label of the relaxed row: the mode chosen for the next games.</summary>
    public UIText? relaxedLabel;

    /// <summary>"Relaxed: on" or "Relaxed: off", as the mode is chosen.</summary>
    public static string RelaxedText() => OnOff("relaxed", "Relaxed", RelaxedPlay.Chosen);

    /// <summary>The relaxed row: switches the mode and starts a new game in it (asking first, as Restart does,
    /// when the game in play has points; kept, it goes on in its own mode).</summary>
    public void RelaxedClick()
    {
        RelaxedPlay.Chosen = !RelaxedPlay.Chosen;
        if (relaxedLabel is not null)
        {
            relaxedLabel.text = RelaxedText();
        }

        Restart();
    }
}
