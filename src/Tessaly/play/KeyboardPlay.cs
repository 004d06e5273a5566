using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>
/// Play from the keyboard or a gamepad, by the mouse's rules: 1, 2 and 3 take the piece of that tray (Tab and
/// Shift+Tab go through the lit trays), the arrows move it over the board one cell at a time with the same
/// shadow and line preview, Enter drops it and Backspace puts it back. It carries the piece through the drag
/// controller with a pretended pointer, as the automatic player does, so the pickup, the landing cell, the
/// commit and the refusal are the mouse's own. A press of the mouse hands the controller back to the mouse.
/// </summary>
public sealed class KeyboardPlay : Behaviour
{
    public PlaneView planeView = null!;
    public Orvel_NextViewerControl nextViewerCtr = null!;
    public Orvel_Grid grid = null!;

    /// <summary>Whether the keyboard carries a piece.</summary>
    public bool holding { get; private set; }

    /// <summary>The cell the carried piece's reference block is held over.</summary>
    public Vec2 cell { get; private set; } = new();

    // The controller follows the pretended pointer until a put-back or refused piece is home again.
    private bool ownsPlane;
    private bool dropPending;
    private Vector2 offset;

    protected override void Start()
    {
        if (PlayHost.Board is { } board)
        {
            planeView = board.PlaneView;
            nextViewerCtr = board.Trays;
            grid = board.Grid;
        }
    }

    protected override void Update()
    {
        // A replay plays itself and takes the keys for its own controls.
        if (BoardCalls.IsReplay)
        {
            return;
        }
        if (ownsPlane && Context.Input.pointerWentDown)
        {
            // The mouse takes over: whatever it picked up follows the real pointer.
            holding = false;
            dropPending = false;
            ownsPlane = false;
            planeView.isAuto = false;
        }
        if (holding && (planeView.state != PlaneView.State.Drag || !BoardCalls.IsIngame))
        {
            holding = false;
            dropPending = false;
        }
        var keys = Context.Input.keysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            Handle(keys[i]);
        }
        if (dropPending && holding && !planeView.isScaling)
        {
            dropPending = false;
            holding = false;
            // The landing cell of this very frame, then the release.
            planeView.Drag();
            planeView.PlacePattemGround();
        }
        if (ownsPlane && !holding && !planeView.isScaling)
        {
            ownsPlane = false;
            planeView.isAuto = false;
        }
    }

    private void Handle(GameKey key)
    {
        switch (key)
        {
            case GameKey.One:
                Take(0);
                break;
            case GameKey.Two:
                Take(1);
                break;
            case GameKey.Three:
                Take(2);
                break;
            case GameKey.Tab:
                Cycle(1);
                break;
            case GameKey.ShiftTab:
                Cycle(-1);
                break;
            case GameKey.Left:
                Move(0, -1);
                break;
            case GameKey.Right:
                Move(0, 1);
                break;
            case GameKey.Up:
                Move(1, 0);
                break;
            case GameKey.Down:
                Move(-1, 0);
                break;
            case GameKey.Enter:
                dropPending = holding;
                break;
            case GameKey.Backspace:
                if (holding)
                {
                    holding = false;
                    dropPending = false;
                    planeView.PutBack();
                }
                break;
        }
    }

    /// <summary>Takes tray <paramref name="index"/>'s piece as a press on it would, over the fitting cell
    /// nearest the board's middle; a piece already carried goes back to its own tray first. Nothing happens
    /// when the tray would not take a press.</summary>
    public void Take(int index)
    {
        if (index < 0 || index >= nextViewerCtr.listView.Length)
        {
            return;
        }
        var tray = nextViewerCtr.listView[index];
        if (holding && planeView.selected == index)
        {
            return;
        }
        if (!tray.CanTake() || (!holding && planeView.state == PlaneView.State.Drag))
        {
            return;
        }
        if (holding)
        {
            holding = false;
            planeView.PutBack();
        }
        offset = (tray.listBlock[0].Position - tray.Position) / tray.scale;
        cell = StartCell(tray.listBlock);
        planeView.isAuto = true;
        ownsPlane = true;
        planeView.faceMousePos = HeldPoint();
        tray.OnMouseDown();
        holding = planeView.state == PlaneView.State.Drag;
    }

    // The next (or previous) tray after the one carried, or after the last when none is, that would take a press.
    private void Cycle(int step)
    {
        var n = nextViewerCtr.listView.Length;
        var from = holding ? planeView.selected : step > 0 ? n - 1 : 0;
        for (var k = 1; k <= n; k++)
        {
            var i = ((from + (step * k)) % n + n) % n;
            if (i != (holding ? planeView.selected : -1) && nextViewerCtr.listView[i].CanTake())
            {
                Take(i);
                return;
            }
        }
    }

    /// <summary>Moves the carried piece one cell, keeping every block on the board.</summary>
    public void Move(int dRow, int dCol)
    {
        if (!holding)
        {
            return;
        }
        var (minR, maxR, minC, maxC) = Extent(planeView.listBlock);
        var r = Math.Clamp(cell.R + dRow, -minR, grid.numberRow - 1 - maxR);
        var c = Math.Clamp(cell.C + dCol, -minC, grid.numberCol - 1 - maxC);
        cell = new Vec2(r, c);
        planeView.faceMousePos = HeldPoint();
        // The shadow and the line preview follow in this frame, whether or not the controller has had its turn.
        planeView.Drag();
    }

    private Vector2 HeldPoint() => new(cell.C - offset.X, cell.R - offset.Y);

    // The cell for the reference block where the piece fits (and, in the tutorial, where its rule admits it)
    // with the piece's middle nearest the board's; the board's middle when it fits nowhere.
    private Vec2 StartCell(List<Orvel_CubeUnit> piece)
    {
        var (minR, maxR, minC, maxC) = Extent(piece);
        var middle = new Vector2((grid.numberCol - 1) / 2f, (grid.numberRow - 1) / 2f);
        var pieceMiddle = new Vector2((minC + maxC) / 2f, (minR + maxR) / 2f);
        var tutorial = Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial;
        Vec2? best = null;
        var bestDistance = float.MaxValue;
        for (var r = -minR; r <= grid.numberRow - 1 - maxR; r++)
        {
            for (var c = -minC; c <= grid.numberCol - 1 - maxC; c++)
            {
                if (grid.InvalidPoint(piece, r, c) || (tutorial && !planeView.TutorialAdmits(piece, r, c)))
                {
                    continue;
                }
                var d = Vector2.DistanceSquared(new Vector2(c, r) + pieceMiddle, middle);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = new Vec2(r, c);
                }
            }
        }
        return best ?? new Vec2(Math.Clamp((int)middle.Y, -minR, grid.numberRow - 1 - maxR), Math.Clamp((int)middle.X, -minC, grid.numberCol - 1 - maxC));
    }

    // The rows and columns the piece's blocks take, relative to its reference block.
    private static (int minR, int maxR, int minC, int maxC) Extent(List<Orvel_CubeUnit> piece)
    {
        if (piece.Count == 0)
        {
            return (0, 0, 0, 0);
        }
        int r0 = piece[0].indexRow, c0 = piece[0].indexCol;
        int minR = 0, maxR = 0, minC = 0, maxC = 0;
        foreach (var b in piece)
        {
            minR = Math.Min(minR, b.indexRow - r0);
            maxR = Math.Max(maxR, b.indexRow - r0);
            minC = Math.Min(minC, b.indexCol - c0);
            maxC = Math.Max(maxC, b.indexCol - c0);
        }
        return (minR, maxR, minC, maxC);
    }
}
