using System.Collections;
using System.Numerics;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// One tray below the board. It takes a new piece, turns it by random quarter turns, centres it on
/// itself and slides it in; it dims the piece when it fits nowhere on the board and lights it again
/// when it fits; a press on it hands the piece to the drag controller.
/// </summary>
public sealed partial class Orvel_NextViewer : Behaviour
{
    /// <summary>What a tray holds.</summary>
    public enum State
    {
        /// <summary>Empty.</summary>
        Null = 0,

        /// <summary>A piece that fits somewhere; full opacity; can be picked up.</summary>
        Show = 1,

        /// <summary>A piece that fits nowhere; dimmed; cannot be picked up.</summary>
        Hide = 2,
    }

    /// <summary>The tray's number, its place in the controller's list.</summary>
    public int index;

    /// <summary>The size the tray's pieces are made at.</summary>
    public float scale;

    /// <summary>Frame seconds of the dim and light fades.</summary>
    public float durationLight;

    /// <summary>Frame seconds of the slide-in's first stage.</summary>
    public float durationIn;

    /// <summary>Frame seconds of the slide-in's second stage.</summary>
    public float duration;

    /// <summary>Easing of the first slide-in stage, from [0, 1] to a blend factor (board.json).</summary>
    public Func<float, float> ac1 = null!;

    /// <summary>Easing of the second slide-in stage (board.json).</summary>
    public Func<float, float> ac2 = null!;

    /// <summary>Start of the slide-in's first stage (raised by the tray's height when it starts).</summary>
    public Vector2 startPos1;

    /// <summary>Hand-over point between the two stages (raised like <see cref="startPos1"/>).</summary>
    public Vector2 startPos2;

    /// <summary>The tray's world position, the piece's resting place.</summary>
    public Vector2 normalPos;

    /// <summary>The shape of the piece in the tray.</summary>
    public Types myType;

    /// <summary>The piece's blocks, element 0 the reference block; empty for an empty tray.</summary>
    public List<Orvel_CubeUnit> listBlock = new();

    /// <summary>For each block, its resting position minus <see cref="normalPos"/>.</summary>
    public Vector2[] listBlockLocalPos = [];

    /// <summary>The running slide-in, if any.</summary>
    public Routine? ScaleUpAnim;

    /// <summary>True while the slide-in runs.</summary>
    public bool isMoving;

    /// <summary>What the tray holds.</summary>
    public State state;

    /// <summary>Raised by the trays' vertical place when a tray starts, so the authored slide-in points
    /// follow the tray row.</summary>
    private const float StartLift = 2.11f;

    private bool lifted;

    /// <summary>The tray's world position as a 2D point.</summary>
    public Vector2 Position
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void Awake() => normalPos = Position;

    protected override void Start() => LiftStartPoints();

    /// <summary>Raises the slide-in points by the tray's local height + 2.11, once.</summary>
    private void LiftStartPoints()
    {
        if (lifted)
        {
            return;
        }

        lifted = true;
        var y = transform.localPosition.Y;
        startPos1 = new Vector2(startPos1.X, startPos1.Y + y + StartLift);
        startPos2 = new Vector2(startPos2.X, startPos2.Y + y + StartLift);
    }

    /// <summary>
    /// Moves the tray's resting place to <paramref name="place"/> (the screen changed its arrangement): a piece
    /// at rest moves with it, one sliding in slides to the new place, one being carried comes back to it. The
    /// slide-in keeps its authored path beside the place, coming from below, or from the right when
    /// <paramref name="fromSide"/> (trays in a column).
    /// </summary>
    public void MoveTo(Vector2 place, bool fromSide)
    {
        LiftStartPoints();
        // Taken from where the tray stands now: before the tray wakes its resting place is not set yet.
        slidePath ??= (startPos1 - Position, startPos2 - Position);
        var (first, second) = slidePath.Value;
        if (fromSide)
        {
            (first, second) = (new Vector2(-first.Y, first.X), new Vector2(-second.Y, second.X));
        }
        var atRest = !isMoving && listBlock.Count > 0 && listBlockLocalPos.Length == listBlock.Count
            && Vector2.DistanceSquared(listBlock[0].Position, normalPos + listBlockLocalPos[0]) < 1e-6f;
        transform.position = new Vector3(place, transform.position.Z);
        normalPos = place;
        startPos1 = place + first;
        startPos2 = place + second;
        if (atRest)
        {
            ShowAllBlock();
        }
    }

    // The slide-in's two points as offsets from the resting place, as authored (after the lift).
    private (Vector2 first, Vector2 second)? slidePath;

    /// <summary>Takes a piece: random turns when <paramref name="isRotate"/>, centring, resting offsets
    /// and a new slide-in (stopping one still running). Does not change <see cref="state"/>.</summary>
    public void SetPattem(List<Orvel_CubeUnit> list, Types type, bool isRotate)
    {
        myType = type;
        listBlock = list;
        var turns = isRotate ? RotatePattem() : 0;
        Place();
        ShowInState(turns);
    }

    /// <summary>As <see cref="SetPattem"/> but always exactly one quarter turn.</summary>
    public void SetPattemAndRotate(List<Orvel_CubeUnit> list, Types type)
    {
        var turns = (BoardCalls.State.Tray(index)?.Turns ?? 0) + 1;
        myType = type;
        listBlock = list;
        RotatePattemOne();
        Place();
        ShowInState(turns & 3);
    }

    /// <summary>Shows the game state's piece of this tray: <paramref name="list"/> holds its blocks as the
    /// factory made them (in the piece's colour), turned here as the state says.</summary>
    public void ShowPiece(List<Orvel_CubeUnit> list, TrayPiece piece)
    {
        myType = piece.Type;
        listBlock = list;
        for (var i = 0; i < piece.Turns; i++)
        {
            RotatePattemOne();
        }

        Place();
    }

    /// <summary>No turn for O0, O1 and I3; otherwise 0 to 3 quarter turns, equally likely. Returns the
    /// turns made.</summary>
    public int RotatePattem()
    {
        var k = ShapeCatalogue.DrawTurns(myType, BoardCalls.Rules);
        for (var i = 0; i < k; i++)
        {
            RotatePattemOne();
        }

        return k;
    }

    // The piece this tray now holds, into the game's state: its type, turns and colour.
    private void ShowInState(int turns)
    {
        var state = BoardCalls.State;
        if (listBlock.Count == 0)
        {
            state.SetTray(index, null);
            return;
        }

        state.SetTray(index, new TrayPiece(myType, turns, listBlock[0].GetSpriteID()), PieceMask.Of(state.Geometry, listBlock));
    }

    /// <summary>One clockwise quarter turn of every block about the piece's anchor, in list order.</summary>
    public void RotatePattemOne()
    {
        foreach (var b in listBlock)
        {
            b.RotateUnit();
        }
    }

    /// <summary>Puts the piece's centre of cells on the tray's position.</summary>
    public void FixCenterPos()
    {
        if (listBlock.Count == 0)
        {
            return;
        }

        var sumCol = 0f;
        var sumRow = 0f;
        foreach (var b in listBlock)
        {
            sumCol += b.indexCol;
            sumRow += b.indexRow;
        }

        var centre = new Vector2(sumCol / listBlock.Count, sumRow / listBlock.Count);
        var at = Position;
        foreach (var b in listBlock)
        {
            b.MoveCenterPos(at, centre);
        }
    }

    /// <summary>Dims a <see cref="State.Show"/> tray whose piece fits nowhere and lights a
    /// <see cref="State.Hide"/> tray whose piece fits; the state changes at once, the picture fades.</summary>
    public void CheckImpossible()
    {
        if (state == State.Null)
        {
            return;
        }

        var nowhere = BoardCalls.Registry.grid.InvalidPlacePattem(listBlock);
        if (nowhere && state == State.Show)
        {
            state = State.Hide;
            StartCoroutine(StartSetLight(BoardCalls.LightAlpha, BoardCalls.DarkAlpha));
        }
        else if (!nowhere && state == State.Hide)
        {
            state = State.Show;
            StartCoroutine(StartSetLight(BoardCalls.DarkAlpha, BoardCalls.LightAlpha));
        }
    }

    /// <summary>Whether the piece fits in at least two places.</summary>
    public bool ValidMoreThanOne() => BoardCalls.Registry.grid.ValidPlaceMoreThanOne(listBlock);

    /// <summary>The first place where the piece fits, as a world point.</summary>
    public Vector2 PosValid() => BoardCalls.Registry.grid.PosValidPattem(listBlock);

    /// <summary>Stops the slide-in and parks the blocks out of sight.</summary>
    public void HideAllBlock()
    {
        StopSlideIn();
        foreach (var b in listBlock)
        {
            b.Position = PattemCreater.ParkedPos;
        }
    }

    /// <summary>Puts the blocks back at their resting places.</summary>
    public void ShowAllBlock()
    {
        for (var i = 0; i < listBlock.Count && i < listBlockLocalPos.Length; i++)
        {
            listBlock[i].Position = normalPos + listBlockLocalPos[i];
        }
    }

    /// <summary>Empties the tray: the game's tray first, then its picture (the blocks go back to the pool and
    /// <see cref="listBlock"/> is emptied); <see cref="state"/> stays.</summary>
    public void SetAllBlock()
    {
        var factory = BoardCalls.Registry.pattemCreater;
        foreach (var b in listBlock)
        {
            factory.SetCube(b);
        }

        BoardCalls.State.SetTray(index, null);
        listBlock = new List<Orvel_CubeUnit>();
    }

    /// <summary>Whether a press would take the tray's piece now: lit, not empty, during play.</summary>
    public bool CanTake() => state == State.Show && BoardCalls.IsIngame && listBlock.Count > 0;

    /// <summary>
    /// The press on the tray: a lit tray hands its piece to the drag controller while a game accepts
    /// touches; a dimmed or empty tray, or any other app state, does nothing.
    /// </summary>
    public void OnMouseDown()
    {
        if (!CanTake())
        {
            return;
        }

        BoardCalls.PickUp(listBlock, Position, listBlock[0].myData, index, scale);
        BoardCalls.PlayPickSound();
        HideAllBlock();
        BoardCalls.StopTutorialFinger();
    }

    /// <summary>The slide-in: stage 1 from startPos1 to startPos2, stage 2 to the resting place.</summary>
    public IEnumerator MoveBlocks()
    {
        isMoving = true;
        var t = 0f;
        while (t < durationIn)
        {
            t += Context.Time.DeltaTime;
            SetBlockPos(Mathf.Lerp(startPos1, startPos2, ac1(Mathf.Clamp01(t / durationIn))));
            yield return null;
        }

        t = 0f;
        while (t < duration)
        {
            t += Context.Time.DeltaTime;
            SetBlockPos(Mathf.Lerp(startPos2, normalPos, ac2(Mathf.Clamp01(t / duration))));
            yield return null;
        }

        SetBlockPos(normalPos);
        isMoving = false;
    }

    /// <summary>Moves block i to <paramref name="q"/> + its resting offset.</summary>
    public void SetBlockPos(Vector2 q)
    {
        for (var i = 0; i < listBlock.Count && i < listBlockLocalPos.Length; i++)
        {
            listBlock[i].Position = q + listBlockLocalPos[i];
        }
    }

    /// <summary>Fades every block's opacity from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public IEnumerator StartSetLight(float from, float to)
    {
        var t = 0f;
        while (t < durationLight)
        {
            t += Context.Time.DeltaTime;
            SetAlpha(from + ((to - from) * Math.Min(t / durationLight, 1f)));
            yield return null;
        }

        SetAlpha(to);
    }

    private void SetAlpha(float alpha)
    {
        foreach (var b in listBlock)
        {
            b.SetAlpha(alpha);
        }
    }

    private void Place()
    {
        FixCenterPos();
        listBlockLocalPos = new Vector2[listBlock.Count];
        for (var i = 0; i < listBlock.Count; i++)
        {
            listBlockLocalPos[i] = listBlock[i].Position - normalPos;
        }

        StopSlideIn();
        ScaleUpAnim = StartCoroutine(MoveBlocks());
    }

    private void StopSlideIn()
    {
        if (ScaleUpAnim is not null && isMoving)
        {
            StopCoroutine(ScaleUpAnim);
        }

        isMoving = false;
    }
}
