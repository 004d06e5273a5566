using System.Collections;

namespace Tessaly.Play;

/// <summary>
/// The automatic player: speeds up the game clock, takes over the drag controller and plays for ever,
/// dropping the first usable piece on the first cell where it fits and retrying after each game over.
/// </summary>
public sealed partial class AutoPlay : Behaviour
{
    public Orvel_Grid grid = null!;
    public Orvel_NextViewerControl nextViewerCtr = null!;
    public PlaneView planeView = null!;

    /// <summary>The game clock's speed factor while the bot runs.</summary>
    public int timeScale = 1;

    /// <summary>The bot's routine; never ends by itself.</summary>
    public IEnumerator StartAuto()
    {
        yield break;
    }
}
