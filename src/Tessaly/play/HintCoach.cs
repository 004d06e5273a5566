using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>
/// Hints on request, in two steps: the first press (H, the hint button, the gamepad's Select) lights the tray
/// piece the strong bot would put down first, the second shows where, with the placement shadow. The bot
/// searches on a worker (<see cref="BotSearch"/>) while frames go on; a press made while it searches is
/// answered when it is done. A hint lasts while the board and the trays stay as they were. Each position a
/// hint is asked for counts once in <see cref="Used"/>, the hints of the game in play.
/// </summary>
public sealed class HintCoach : Behaviour
{
    public Orvel_Grid grid = null!;
    public Orvel_NextViewerControl trays = null!;
    public GroundView groundView = null!;
    public PlaneView planeView = null!;

    /// <summary>The object copied for the light on each block of the hinted piece.</summary>
    public GameObject? lightTemplate;

    /// <summary>The hint button of the top bar, shown while a game is in play.</summary>
    public GameObject? button;

    private BotSearch? search;
    private BotSearch.Pending? pending;
    private BotPosition? dealStart;
    private int steps;
    private int shown;
    private int game = -1;
    private PlaneView.State lastPlane;
    private readonly List<GameObject> lights = new();

    /// <summary>Hints asked for in the game in play.</summary>
    public static int Used
    {
        get => GameContext.Current.Statics<Count>().used;
        private set => GameContext.Current.Statics<Count>().used = value;
    }

    /// <summary>The step the hint has reached on screen: 0 none, 1 the piece lit, 2 its place shown too.</summary>
    public int Shown => shown;

    /// <summary>The hinted tray and the cell of its piece's reference block, once the search is done.</summary>
    public (int Tray, int Row, int Col)? Hint => pending?.Cell();

    protected override void Start()
    {
        if (PlayHost.Board is { } board)
        {
            grid = board.Grid;
            trays = board.Trays;
            groundView = board.GroundView;
            planeView = board.PlaneView;
        }

        if (lightTemplate is null)
        {
            // A gold ring over each block, above the pieces, as the landing rim of a carried piece is drawn.
            lightTemplate = GameObject.NewTemplate("HintLight");
            var render = lightTemplate.AddComponent<SpriteRenderer>();
            render.sprite = ArtBook.Current.LandingRim;
            render.color = LightColour;
            render.sortingOrder = 6;
        }
    }

    /// <summary>The colour of the light on the hinted piece; its opacity breathes.</summary>
    private static readonly Color LightColour = Color.FromHex("#FFD76AFF");

    /// <summary>Blocks until the bot's searches asked for so far are over (tests, and hosts that bound a game
    /// by its frames).</summary>
    internal void WaitForSearch() => search?.Wait();

    /// <summary>Asks for the next step of the hint for the board and the trays as they are.</summary>
    public void Press()
    {
        if (!Playable())
        {
            return;
        }

        var now = Now();
        if (pending is null || !pending.IsFor(now))
        {
            Clear();
            var table = trays.pattemTableObj!;
            var points = GameDefine.CurrentLinePoints;
            var rule = BoardCalls.ExceptionRule;
            var geometry = grid.Geometry;
            search ??= new BotSearch(() => new RulesSetup(table, points, rule, geometry));
            // A deal start from an earlier deal only costs the bot one decision that its plan then ignores.
            pending = search.Start(now, dealStart);
            Used++;
            steps = 1;
            return;
        }

        steps = Math.Min(2, steps + 1);
    }

    protected override void Update()
    {
        var playable = Playable();
        if (button is not null && button.activeSelf != playable)
        {
            button.SetActive(playable);
        }

        if (DealStream.Current.Games != game)
        {
            game = DealStream.Current.Games;
            Used = 0;
            Clear();
        }

        if (!playable)
        {
            Clear();
            return;
        }

        var keys = Context.Input.keysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == GameKey.Hint)
            {
                Press();
            }
        }

        var now = Now();
        if (now.IsDealStart && dealStart?.SameAs(now) != true)
        {
            dealStart = now;
        }

        if (pending is not null && !pending.IsFor(now))
        {
            Clear();
        }

        if (pending is { IsCompleted: true } && pending.Cell() is { } hint)
        {
            Show(hint);
        }

        lastPlane = planeView.state;
    }

    private bool Playable() =>
        BoardCalls.IsIngame && !BoardCalls.IsTutorial && grid is not null && trays?.pattemTableObj is not null;

    private BotPosition Now()
    {
        var state = grid.State;
        return new BotPosition(state.Board, state.TrayShape(0), state.TrayShape(1), state.TrayShape(2), state.Score);
    }

    // Brings the screen to the step asked for; the lights follow the tray piece as it moves in.
    private void Show((int Tray, int Row, int Col) hint)
    {
        var tray = trays.listView[hint.Tray];
        var picked = planeView.state == PlaneView.State.Drag;
        var blocks = tray.listBlock;
        if (steps >= 1)
        {
            PlaceLights(picked ? [] : blocks);
        }

        if (steps >= 2 && blocks.Count > 0 && !picked && (shown < 2 || lastPlane == PlaneView.State.Drag)
            && (blocks[0].myData ?? null) is { } data)
        {
            groundView.SetPattem(blocks, hint.Row, hint.Col, data);
        }

        shown = steps;
    }

    private void PlaceLights(List<Orvel_CubeUnit> blocks)
    {
        while (lights.Count < blocks.Count && lightTemplate is not null)
        {
            lights.Add(GameObject.Instantiate(lightTemplate, transform));
        }

        for (var i = 0; i < lights.Count; i++)
        {
            var on = i < blocks.Count;
            if (lights[i].activeSelf != on)
            {
                lights[i].SetActive(on);
            }

            if (on)
            {
                var b = blocks[i];
                if (lights[i].GetComponent<SpriteRenderer>() is { } render)
                {
                    var breath = 0.75f + (0.25f * MathF.Sin((float)Context.Time.RealtimeSinceStartup * 5f));
                    render.color = LightColour.WithAlpha(breath);
                }

                lights[i].transform.position = new Vector3(b.Position, lights[i].transform.position.Z);
                lights[i].transform.localScale = b.transform.localScale;
            }
        }
    }

    private void Clear()
    {
        if (shown >= 2 && planeView is { state: PlaneView.State.Free })
        {
            groundView.HideAllBlock();
        }

        foreach (var light in lights)
        {
            light.SetActive(false);
        }

        pending = null;
        steps = 0;
        shown = 0;
    }

    private sealed class Count
    {
        public int used;
    }
}
