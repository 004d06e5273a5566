using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Records;

namespace Tessaly.Play;

/// <summary>
/// Plays a recorded game back on the board, as it was played: each placement is picked up from its tray and
/// dropped on its cell through the drag controller, as the automatic player does, at the pace the record
/// gives, with the game's own animations and sounds. Space (Enter) pauses, the arrow keys step one placement
/// back or forward, + and − change the speed (×0.5 to ×16), and the back key leaves.
/// </summary>
/// <remarks>A step back puts the board as the rules model has it after the placements before (at once, as
/// a restored game comes back), and the deal goes on from there.</remarks>
public sealed class ReplayDriver : Behaviour
{
    /// <summary>The slowest and the fastest speed.</summary>
    public const float MinSpeed = 0.5f;
    public const float MaxSpeed = 16f;

    /// <summary>The game played back.</summary>
    public GameRecord record = null!;

    /// <summary>The line that says where the replay is (null: none is shown).</summary>
    public UIText? status;

    /// <summary>What leaving does (the game quits when null).</summary>
    public Action? leave;

    private const float PickupSeconds = 0.4f;
    private const float TravelSeconds = 0.7f;

    private Orvel_Grid grid = null!;
    private Orvel_NextViewerControl trays = null!;
    private PlaneView planeView = null!;
    private Routine? moving;
    private double waitedSince;
    private bool started;
    private string? fault;
    private bool leaving;

    /// <summary>Placements played so far: the next one to play.</summary>
    public int Next { get; private set; }

    public bool Paused { get; private set; }

    public float Speed { get; private set; } = 1f;

    /// <summary>Whether a placement is on its way to the board.</summary>
    public bool Moving => moving is { IsRunning: true };

    protected override void Start()
    {
        var board = PlayHost.RequiredBoard;
        grid = board.Grid;
        trays = board.Trays;
        planeView = board.PlaneView;
        planeView.isAuto = true;
        Context.Time.TimeScale = Speed;
        ShowStatus();
    }

    protected override void Update()
    {
        if (leaving)
        {
            return;
        }
        if (Context.Input.backPressed)
        {
            leaving = true;
            Leave();
            return;
        }
        foreach (var key in Context.Input.keysPressed)
        {
            switch (key)
            {
                case GameKey.Enter:
                    SetPaused(!Paused);
                    break;
                case GameKey.Faster:
                    SetSpeed(Speed * 2f);
                    break;
                case GameKey.Slower:
                    SetSpeed(Speed / 2f);
                    break;
                case GameKey.Right:
                    StepForward();
                    break;
                case GameKey.Left:
                    StepBack();
                    break;
            }
        }
        if (!started)
        {
            // The replay starts once the first deal is in the trays and the game takes placements.
            started = Orvel_MainState.state == Orvel_MainState.State.Ingame && trays.listView.All(t => !t.isMoving)
                && trays.listView.Any(t => t.state != Orvel_NextViewer.State.Null);
            waitedSince = Context.Time.Time;
            var recorder = GameRecorder.Current;
            if (started && recorder.ReplayFrom is { Placements: > 0 } from)
            {
                recorder.ReplayFrom = (0, 1f);
                SetSpeed(from.Speed);
                GoTo(Math.Min(from.Placements, record.Moves));
            }
        }
        else if (!Paused && !Moving && Next < record.Moves && fault is null
            && Context.Time.Time - waitedSince >= Gap(Next))
        {
            Play(Next);
        }
        ShowStatus();
    }

    /// <summary>Pauses or resumes the replay (the whole game stands still while paused).</summary>
    public void SetPaused(bool paused)
    {
        Paused = paused;
        Context.Time.TimeScale = paused ? 0f : Speed;
    }

    /// <summary>Sets the speed, held to ×0.5 … ×16.</summary>
    public void SetSpeed(float speed)
    {
        Speed = Math.Clamp(speed, MinSpeed, MaxSpeed);
        if (!Paused)
        {
            Context.Time.TimeScale = Speed;
        }
    }

    /// <summary>Plays the next placement now (also while paused).</summary>
    public void StepForward()
    {
        if (started && !Moving && Next < record.Moves && fault is null && Orvel_MainState.state == Orvel_MainState.State.Ingame)
        {
            if (Paused)
            {
                // One placement plays at the replay's speed, then the replay stands still again.
                Context.Time.TimeScale = Speed;
            }
            Play(Next);
        }
    }

    /// <summary>Puts the board back as it was before the last placement played.</summary>
    public void StepBack()
    {
        if (started && Next > 0 && Orvel_MainState.state == Orvel_MainState.State.GameOver)
        {
            // Past the end the game is over: the replay is set up again and put at the placement before.
            var recorder = GameRecorder.Current;
            recorder.NextReplay = record;
            recorder.ReplayFrom = (Next - 1, Speed);
            PlayHost.RequiredFlow.LostScript.TryAgainButton();
            return;
        }
        if (!started || Moving || Next == 0 || Orvel_MainState.state != Orvel_MainState.State.Ingame)
        {
            return;
        }
        GoTo(Next - 1);
    }

    /// <summary>The board, trays, score and deal as they stand after the first <paramref name="placements"/>
    /// placements of the record.</summary>
    public void GoTo(int placements)
    {
        var setup = RecordRules.SetupFor(record.Start, out _);
        if (setup is null)
        {
            return;
        }
        var palette = PlayHost.RequiredBoard.ColorControl.sprites.Length;
        var colour = 0;
        int Colour() => colour++ % Math.Max(1, palette);
        var state = new GameState(setup);
        state.Stream.Reseed(record.Start.Seed);
        state.Start(record.Start.StartScore);
        state.Deal(Colour);
        for (var i = 0; i < placements; i++)
        {
            var p = record.Placements[i];
            state.Place(p.Slot, state.TrayShape(p.Slot).PositionOf(p.Row, p.Column), Colour);
        }
        foreach (var tray in trays.listView)
        {
            tray.SetAllBlock();
            tray.state = Orvel_NextViewer.State.Null;
        }
        grid.SetAllBlock();
        grid.TurnOffAllFillLine();
        Settings.SetContinueData(SavedGameText.Write(state));
        Settings.SetContinue(1);
        grid.LoadDataSave();
        DealStream.Current.Random.Load(state.Stream.Save());
        PattemTableObj.count = state.Draws;
        Next = placements;
        waitedSince = Context.Time.Time;
        ShowStatus();
    }

    private void Leave()
    {
        Context.Time.TimeScale = 1f;
        if (leave is null)
        {
            Context.Device.Quit();
        }
        else
        {
            // On the next frame: in this one the back key is still pressed, and once the replay is over the
            // game would take it as its own (the pause menu).
            StartCoroutine(LeaveNextFrame(leave));
        }
    }

    private static IEnumerator LeaveNextFrame(Action leave)
    {
        yield return null;
        leave();
    }

    // Seconds of game time to wait before placement i is picked up: the recorded gap to the one before, less
    // the pickup and the travel the drop itself takes.
    private float Gap(int i)
    {
        var before = i == 0 ? 0 : record.Placements[i - 1].GameTime;
        return Math.Max(0.2f, ((record.Placements[i].GameTime - before) / 10f) - PickupSeconds - TravelSeconds);
    }

    private void Play(int i)
    {
        var p = record.Placements[i];
        var tray = trays.listView[p.Slot];
        if (tray.state == Orvel_NextViewer.State.Null || tray.listBlock.Count == 0 || tray.myType != p.Piece)
        {
            fault = $"placement {i + 1} does not hold here";
            Context.Log.LogError($"replay: placement {i + 1} ({p.Describe()}) is not a piece of this deal; the replay stops");
            return;
        }
        Next = i + 1;
        moving = StartCoroutine(Move(p.Slot, tray, new Vec2(p.Row, p.Column)));
    }

    // As the automatic player moves: the pickup, a pause, the pretended pointer's travel to the point that puts
    // the reference block on the cell, one frame there, and the release.
    private IEnumerator Move(int slot, Orvel_NextViewer tray, Vec2 cell)
    {
        var trayPos = tray.Position;
        planeView.faceMousePos = trayPos + new Vector2(0f, planeView.distanceTouch);
        planeView.SetPattem(tray.listBlock, trayPos, tray.listBlock[0].myData, slot, tray.scale);
        var offset = (tray.listBlock[0].Position - trayPos) / tray.scale;
        tray.HideAllBlock();
        yield return new WaitForSeconds(PickupSeconds);
        var start = planeView.faceMousePos;
        var target = new Vector2(cell.C - offset.X, cell.R - offset.Y);
        var timer = 0f;
        while (timer < TravelSeconds)
        {
            timer += Context.Time.DeltaTime;
            planeView.faceMousePos = start + ((target - start) * Math.Min(1f, timer / TravelSeconds));
            yield return null;
        }
        planeView.faceMousePos = target;
        yield return null;
        planeView.PlacePattemGround();
        waitedSince = Context.Time.Time;
        if (Paused)
        {
            Context.Time.TimeScale = 0f;
        }
    }

    private void ShowStatus()
    {
        if (status is null)
        {
            return;
        }
        var speed = Speed.ToString("0.#", CultureInfo.InvariantCulture);
        var where = fault ?? (Paused ? UiParts.Phrase("replay_paused", "paused")
            : Next >= record.Moves ? UiParts.Phrase("replay_end", "end") : UiParts.Phrase("replay_playing", "playing"));
        status.text = $"{UiParts.Phrase("replay", "Replay")}  {Next}/{record.Moves}  ×{speed}  {where}";
    }
}
