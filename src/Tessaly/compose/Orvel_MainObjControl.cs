using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Compose;

/// <summary>
/// The registry: one reference to each board object, wired by the scene builder before the object is
/// activated. When it wakes it caps the frame rate at 60, sets the time scale to 1, fits the screen to
/// the board and becomes <see cref="Instant"/>.
/// </summary>
public sealed partial class Orvel_MainObjControl : Behaviour, IPlayBoard
{
    public Orvel_ColorControl colorControl = null!;
    public Orvel_EffectCtr effectCtr = null!;
    public PattemCreater pattemCreater = null!;
    public Orvel_NextViewerControl nextViewerCtr = null!;
    public Orvel_Grid grid = null!;
    public PlaneView planeViewCrt = null!;
    public GroundView groundView = null!;
    public ScoreCtr scoreCtr = null!;
    public ShowHelpCtr helpCtr = null!;
    public ScreenCtr screenCtr = null!;
    public Tutorial tutorial = null!;

    /// <summary>The registry of the running game; throws when its main scene has none.</summary>
    public static Orvel_MainObjControl Instant
    {
        get => GameContext.Current.Statics<Holder>().instant
            ?? throw new InvalidOperationException("the main scene has no registry");
        internal set
        {
            GameContext.Current.Statics<Holder>().instant = value;
            PlayHost.Board = value;
            BoardCalls.Game = value;
        }
    }

    /// <summary>Whether the running game has a registry.</summary>
    public static bool Exists => GameContext.Current.Statics<Holder>().instant is not null;

    Orvel_Grid IPlayBoard.Grid => grid;

    Orvel_NextViewerControl IPlayBoard.Trays => nextViewerCtr;

    PattemCreater IPlayBoard.PattemCreater => pattemCreater;

    Orvel_ColorControl IPlayBoard.ColorControl => colorControl;

    GroundView IPlayBoard.GroundView => groundView;

    PlaneView IPlayBoard.PlaneView => planeViewCrt;

    ShowHelpCtr? IPlayBoard.HelpCtr => helpCtr;

    Tutorial IPlayBoard.Tutorial => tutorial;

    protected override void Awake()
    {
        Context.Time.TargetFrameRate = 60;
        Context.Time.TimeScale = 1f;
        FitScreen();
        Instant = this;
    }

    /// <summary>Prepares the board objects once per main scene, in this order: board, trays, particle
    /// pool, tutorial, score texts.</summary>
    public void Preload()
    {
        grid.Preload();
        nextViewerCtr.Preload();
        effectCtr.Preload();
        tutorial.Preload();
        scoreCtr.Preload();
    }

    private void FitScreen()
    {
        // A registry built without a board or screen (a partial test scene) has nothing to fit.
        if (screenCtr is not null && grid is not null)
        {
            screenCtr.Fix(grid.numberRow, grid.numberCol);
        }
    }

    private sealed class Holder
    {
        public Orvel_MainObjControl? instant;
    }
}
