using System.Collections;
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;
using Tessaly.Records;

namespace Tessaly.Play;

/// <summary>
/// The drag controller: takes a piece from a tray, grows it towards the pointer, holds it
/// <see cref="distanceTouch"/> above the pointer, shows where it would land and, on release, commits it to
/// the board or sends it back. The autoplay bot drives it with a pretended pointer (<see cref="isAuto"/>,
/// <see cref="faceMousePos"/>).
/// </summary>
public sealed partial class PlaneView : Behaviour
{
    /// <summary>Whether a piece is held.</summary>
    public enum State
    {
        Free = 0,
        Drag = 1,
    }

    /// <summary>Maps the pointer's screen position to the world; the game camera when not set.</summary>
    public Camera? camera;

    /// <summary>Block scale of a held piece at full size; blocks committed to the board get it too.</summary>
    public float scale;

    /// <summary>Block scale at the start of a pickup and the end of a shrink-back.</summary>
    public float scaleSmall;

    /// <summary>How far above the pointer the piece is held, in world units.</summary>
    public float distanceTouch;

    /// <summary>Length of the pickup animation (seconds); the shrink-back lasts half of it.</summary>
    public float duration;

    /// <summary>The held piece's blocks in the tray's order; element 0 is the reference block.</summary>
    public List<Orvel_CubeUnit> listBlock = new();

    /// <summary>Each held block's offset from the piece's centre in cell units at full size.</summary>
    public Vector2[] listBlockLocalPos = Array.Empty<Vector2>();

    /// <summary>Index of the tray the piece came from.</summary>
    public int selected;

    /// <summary>Picture and colour of the held piece.</summary>
    public SpriteData? thisData;

    /// <summary>The running pickup or shrink-back animation.</summary>
    public Routine? ScaleUpAnim;

    public bool isScaling;

    public State state = State.Free;

    /// <summary>The autoplay bot drives the controller: the real pointer and its releases are ignored.</summary>
    public bool isAuto;

    /// <summary>The pretended pointer position, in world units, used while <see cref="isAuto"/> is set.</summary>
    public Vector2 faceMousePos;

    /// <summary>The held piece travels above the board (the bot carrying it to its chosen cell): it follows the
    /// held point without a landing shadow, a line preview or the "cannot go" look until it is set down.</summary>
    public bool lifted;

    public GroundView groundView = null!;
    public Orvel_Grid grid = null!;
    public Orvel_NextViewerControl nextViewerCtr = null!;
    public PattemCreater pattemCreater = null!;

    /// <summary>In the last frame the piece was over a cell where it fits.</summary>
    public bool groundAcepted;

    /// <summary>The landing cell of the reference block, overwritten every frame.</summary>
    public Vec2 cellAcepted = new();

    /// <summary>The landing cell of the line preview last drawn; null when none is drawn.</summary>
    public Vec2? lastResetFillCel;

    /// <summary>Speed of the final glide of a placed piece into its cells, world units per second.</summary>
    public float speedMoveDrop;

    /// <summary>How long released floating blocks stay before they go back to the pool (seconds).</summary>
    public float timeDelayToSetAllBlock;

    /// <summary>Position in the cycle of clear sounds; runs across games.</summary>
    public int count;

    /// <summary>Tint of the carried piece while it is over the board where it cannot land.</summary>
    public Color blockedTint;

    /// <summary>Whether the carried piece shows <see cref="blockedTint"/>.</summary>
    public bool showsBlocked { get; private set; }

    /// <summary>The clear sounds, in the order the cycle plays them.</summary>
    private static readonly TypeAudio[] ClearSounds =
    [
        TypeAudio.SoundCollect, TypeAudio.SoundCollect_1, TypeAudio.SoundCollect_2,
        TypeAudio.SoundCollect_3, TypeAudio.SoundCollect_4,
    ];

    // The delayed give-back of the released blocks and, after a refusal, the tray's showing of its own
    // blocks: both belong to the piece released last and are done at once when a new piece is taken.
    private Tween? pendingGiveBack;
    private bool puttingBack;
    private Tween? pendingTrayShow;

    /// <summary>Takes the references from the registry and the camera from the game.</summary>
    protected override void Start()
    {
        camera ??= Context.MainCamera;
        if (PlayHost.Board is { } board)
        {
            groundView = board.GroundView;
            grid = board.Grid;
            nextViewerCtr = board.Trays;
            pattemCreater = board.PattemCreater;
        }
    }

    /// <summary>Follows the pointer, then (unless the bot drives) checks for a release.</summary>
    protected override void Update()
    {
        Drag();
        if (!isAuto)
        {
            CheckPlace();
        }
    }

    /// <summary>Back from the background: the shadow is hidden until the next frame over a fitting cell.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            groundView.HideAllBlock();
        }
    }

    /// <summary>
    /// The pickup of a tray's piece: floating copies of its blocks are made at the tray blocks' places,
    /// drawn above everything, and grow towards the held point. <paramref name="pos"/> is the tray's world
    /// position and <paramref name="viewScale"/> its block scale.
    /// </summary>
    public void SetPattem(List<Orvel_CubeUnit> listBlock0, Vector2 pos, SpriteData? data, int select, float viewScale)
    {
        FinishPendingRelease();
        selected = select;
        state = State.Drag;
        thisData = data;
        groundAcepted = false;
        showsBlocked = false;
        lifted = false;
        SetAllBlock();
        listBlockLocalPos = new Vector2[listBlock0.Count];
        for (var i = 0; i < listBlock0.Count; i++)
        {
            var source = listBlock0[i];
            var p = source.Position;
            var block = pattemCreater.CreateABlock(p, scale);
            listBlock.Add(block);
            block.indexRow = source.indexRow;
            block.indexCol = source.indexCol;
            if (thisData is not null)
            {
                block.SetSprite(thisData);
            }
            block.SetAlpha(GameDefine.pattemLightAlpha);
            block.SetLayer(GameDefine.selectingLayer);
            listBlockLocalPos[i] = (p - pos) / viewScale;
            block.SetShadow(true);
        }
        StopAnimation();
        ScaleUpAnim = StartCoroutine(ScaleUpBlock());
        HideHint();
    }

    /// <summary>Moves the held piece with the pointer and asks for the landing cell; nothing moves it
    /// here while it grows or shrinks.</summary>
    public void Drag()
    {
        if (state == State.Drag && listBlock.Count > 0 && !isScaling)
        {
            SetBlockPos(GetFixedMousePos(), scale);
            if (lifted)
            {
                ShowNoGround();
                return;
            }
            CheckGround();
        }
    }

    /// <summary>A release of the pointer this frame while blocks are held drops them.</summary>
    public void CheckPlace()
    {
        if (Context.Input.GetMouseButtonUp(0) && listBlock.Count > 0)
        {
            PlacePattemGround();
        }
    }

    /// <summary>The world point the piece is held at: <see cref="faceMousePos"/> for the bot, else
    /// <see cref="distanceTouch"/> straight above the pointer (less near the bottom edge of a wide screen).</summary>
    public Vector2 GetFixedMousePos()
    {
        if (isAuto)
        {
            return faceMousePos;
        }
        var cam = camera ?? Context.MainCamera;
        var pointer = Context.Input.pointerPosition;
        var w = cam?.ScreenToWorldPoint(new Vector3(pointer, 0f)) ?? new Vector3(pointer, 0f);
        var lift = distanceTouch;
        var screen = Context.Screen;
        if (cam is not null && LandscapeLayout.Applies(screen.width, screen.height))
        {
            // A wide screen's board reaches down close to the screen's edge, past which the pointer cannot go:
            // near the edge the piece is held less far above the pointer, on it at the edge, so that the lowest
            // rows can be reached.
            var bottom = cam.transform.position.Y - cam.orthographicSize;
            lift = Math.Clamp(w.Y - bottom, 0f, distanceTouch);
        }
        return new Vector2(w.X, w.Y + lift);
    }

    /// <summary>Lays the held blocks out around <paramref name="pos"/>; spacing shrinks with
    /// <paramref name="newScale"/> below <see cref="scale"/>.</summary>
    public void SetBlockPos(Vector2 pos, float newScale)
    {
        var k = Math.Min(newScale, scale) / scale;
        for (var i = 0; i < listBlock.Count && i < listBlockLocalPos.Length; i++)
        {
            listBlock[i].transform.position = new Vector3(pos + (k * listBlockLocalPos[i]), 0f);
        }
    }

    /// <summary>Sets every held block's scale.</summary>
    public void ScaleBlock(float newScale)
    {
        foreach (var block in listBlock)
        {
            block.transform.localScale = new Vector3(newScale, newScale, newScale);
        }
    }

    /// <summary>The pickup: grows from <see cref="scaleSmall"/> to <see cref="scale"/> while travelling
    /// from the tray to the held point, read afresh every frame.</summary>
    public IEnumerator ScaleUpBlock()
    {
        isScaling = true;
        var timer = 0f;
        var from = TrayPosition(selected);
        while (timer < duration && listBlock.Count > 0)
        {
            timer += Context.Time.DeltaTime;
            var f = Mathf.Clamp01(timer / duration);
            var s = scaleSmall + ((scale - scaleSmall) * f);
            ScaleBlock(s);
            SetBlockPos(from + ((GetFixedMousePos() - from) * f), s);
            yield return null;
        }
        SetBlockPos(GetFixedMousePos(), scale);
        isScaling = false;
    }

    /// <summary>The shrink-back to the tray after a refused drop, in half of <see cref="duration"/>,
    /// starting from the held point of the pointer's last position.</summary>
    public IEnumerator ScaleDownBlock()
    {
        isScaling = true;
        var timer = 0f;
        var to = TrayPosition(selected);
        var length = duration * 0.5f;
        while (timer < length && listBlock.Count > 0)
        {
            timer += Context.Time.DeltaTime;
            var f = Mathf.Clamp01(timer / length);
            var s = scale + ((scaleSmall - scale) * f);
            ScaleBlock(s);
            var held = GetFixedMousePos();
            SetBlockPos(held + ((to - held) * f), s);
            yield return null;
        }
        SetBlockPos(to, scaleSmall);
        isScaling = false;
    }

    /// <summary>Gives the held blocks back to the pool, at rest in the drawing order, and forgets them.</summary>
    public void SetAllBlock()
    {
        foreach (var block in listBlock)
        {
            block.SetLayer(GameDefine.freeLayer);
            pattemCreater.SetCube(block);
        }
        listBlock.Clear();
    }

    /// <summary>Landing cell, shadow and line preview for this frame; the preview is redrawn only when
    /// the landing cell changes.</summary>
    public void CheckGround()
    {
        // In the tutorial a spot where the piece fits but that is not the gap is shown as one where it cannot
        // go: the piece would fly back from it.
        if (!IsInvalidGrid() || !CheckPlaceInTuto())
        {
            groundAcepted = false;
            grid.TurnOffAllFillLine();
            groundView.HideAllBlock();
            lastResetFillCel = null;
            ShowBlocked(TouchesBoard());
            return;
        }
        groundAcepted = true;
        ShowBlocked(false);
        var data = listBlock[0].myData ?? thisData;
        if (data is null)
        {
            return;
        }
        groundView.SetPattem(listBlock, cellAcepted.R, cellAcepted.C, data);
        if (lastResetFillCel is not null && lastResetFillCel.R == cellAcepted.R && lastResetFillCel.C == cellAcepted.C)
        {
            return;
        }
        grid.TurnOffAllFillLine();
        grid.CheckGridFillTest(listBlock, cellAcepted.R, cellAcepted.C, data);
        lastResetFillCel = new Vec2(cellAcepted.R, cellAcepted.C);
    }

    // Nothing of a landing shows: no shadow, no line preview, no "cannot go" look.
    private void ShowNoGround()
    {
        if (groundAcepted || lastResetFillCel is not null)
        {
            grid.TurnOffAllFillLine();
            lastResetFillCel = null;
        }
        groundAcepted = false;
        groundView.HideAllBlock();
        ShowBlocked(false);
    }

    /// <summary>Computes <see cref="cellAcepted"/> by rounding the reference block's position (exact
    /// halves to even); true when the piece fits there (despite the name).</summary>
    public bool IsInvalidGrid()
    {
        var p = listBlock[0].Position;
        cellAcepted.C = Mathf.RoundToInt(p.X);
        cellAcepted.R = Mathf.RoundToInt(p.Y);
        return !grid.InvalidPoint(listBlock, cellAcepted.R, cellAcepted.C);
    }

    /// <summary>The release: commit or refusal, the blocks given back after
    /// <see cref="timeDelayToSetAllBlock"/>, the shadow hidden, the hint decided, the drag over.</summary>
    public void PlacePattemGround()
    {
        CheckSelectedBlock();
        // Whatever was previewed is gone once the piece is released (restored, or cleared with its lines),
        // so the next piece draws its own preview even over the same cell.
        lastResetFillCel = null;
        pendingGiveBack = Context.Tweens.DelayedCall(timeDelayToSetAllBlock, SetAllBlock);
        groundView.HideAllBlock();
        nextViewerCtr.CheckHelp();
        state = State.Free;
    }

    /// <summary>Puts the carried piece back in its tray (the keyboard's Backspace): a refusal, without the
    /// refused-drop sound, as it is the player's own choice.</summary>
    public void PutBack()
    {
        if (state != State.Drag || listBlock.Count == 0)
        {
            return;
        }
        puttingBack = true;
        try
        {
            groundAcepted = false;
            PlacePattemGround();
        }
        finally
        {
            puttingBack = false;
        }
    }

    /// <summary>Decides and carries out the commit or the refusal of the drop. A piece still held when the
    /// game left play (the pause menu opened by the back key mid-drag) is refused, so nothing lands under
    /// the menu.</summary>
    public void CheckSelectedBlock()
    {
        if (!groundAcepted || isScaling || !CheckPlaceInTuto() || Orvel_MainState.state != Orvel_MainState.State.Ingame)
        {
            Refuse();
        }
        else
        {
            Commit();
        }
    }

    /// <summary>The tutorial's extra placement rule at the landing cell; always true outside the tutorial.</summary>
    public bool CheckPlaceInTuto() => !IsTutorial || TutorialAdmits(listBlock, cellAcepted.R, cellAcepted.C);

    /// <summary>
    /// The tutorial's rule for <paramref name="piece"/> with its reference block on (row, col): every block
    /// must land on a cell whose row, or whose column, is otherwise full with blocks already on the board.
    /// A block outside the board is not admitted.
    /// </summary>
    internal bool TutorialAdmits(List<Orvel_CubeUnit> piece, int row, int col)
    {
        var r0 = piece[0].indexRow;
        var c0 = piece[0].indexCol;
        foreach (var block in piece)
        {
            var r = row + block.indexRow - r0;
            var c = col + block.indexCol - c0;
            if (!grid.IsOnBoard(r, c) || (!grid.IsRowFillWith(r, c) && !grid.IsColFillWith(r, c)))
            {
                return false;
            }
        }
        return true;
    }

    // The piece flies back to its tray, which shows its own blocks again when it arrives. A line preview
    // still drawn (the piece was over a fitting cell when the tutorial's rule or the pause menu refused it)
    // is undone, so no board block keeps the piece's colour.
    private void Refuse()
    {
        // A piece let go over the board where it cannot land says so with a soft sound; one put back over
        // the trays is the player's own choice and goes back quietly.
        if (!puttingBack && TouchesBoard())
        {
            PlaySound(TypeAudio.SoundBop);
        }
        ShowBlocked(false);
        timeDelayToSetAllBlock = duration * 0.5f;
        StopAnimation();
        ScaleUpAnim = StartCoroutine(ScaleDownBlock());
        var tray = nextViewerCtr.listView[selected];
        pendingTrayShow = Context.Tweens.DelayedCall(timeDelayToSetAllBlock, tray.ShowAllBlock);
        grid.TurnOffAllFillLine();
        if (IsTutorial)
        {
            PlayHost.RequiredBoard.Tutorial.StartFinger();
        }
    }

    // The game's state takes the placement (the piece's cells, the clearing, the points); new board blocks
    // glide into the landing cells and show it, the cleared lines leave in waves; the tray is emptied and the
    // next deal or the game-over test follows; a sound ends it.
    private void Commit()
    {
        timeDelayToSetAllBlock = 0f;
        var row = cellAcepted.R;
        var col = cellAcepted.C;
        var d = Vector2.Distance(listBlock[0].Position, new Vector2(col, row));
        var dropTime = d / speedMoveDrop;
        var r0 = listBlock[0].indexRow;
        var c0 = listBlock[0].indexCol;
        var newCubeUnit = new List<Orvel_CubeUnit>(listBlock.Count);
        var state = BoardCalls.CurrentState();
        var piece = state.Tray(selected);
        var result = state.Put(selected, state.TrayShape(selected).PositionOf(row, col));
        foreach (var floating in listBlock)
        {
            var r = row + floating.indexRow - r0;
            var c = col + floating.indexCol - c0;
            var start = floating.Position;
            var block = pattemCreater.CreateABlock(start, scale);
            if (thisData is not null)
            {
                block.SetSprite(thisData);
            }
            grid.Store(block, r, c);
            block.SetAlpha(GameDefine.pattemLightAlpha);
            block.SetLayer(GameDefine.freeLayer);
            newCubeUnit.Add(block);
            block.DropDown(start, new Vector2(c, r), dropTime);
            block.SetShadow(false);
        }
        grid.ShowPlacement(newCubeUnit, result, out var isCollect);
        if (!IsTutorial && piece is { } p)
        {
            GameRecorder.Current.Placed(selected, p.Type, p.Turns, row, col, result.Lines, Context.Time.Time, state.Score);
        }
        var tray = nextViewerCtr.listView[selected];
        tray.SetAllBlock();
        tray.state = Orvel_NextViewer.State.Null;
        if (IsTutorial)
        {
            PlayHost.RequiredBoard.Tutorial.Next();
        }
        else
        {
            nextViewerCtr.UpdatePattems();
            nextViewerCtr.CheckImpossiblePattem();
        }
        if (!isCollect)
        {
            PlaySound(TypeAudio.SoundStop);
        }
        else
        {
            PlaySound(ClearSounds[count]);
            count = count >= ClearSounds.Length - 1 ? 0 : count + 1;
        }
    }

    // A new piece is taken: what is still pending from the last release happens now, so that it cannot
    // later take the new piece's blocks or show the tray's blocks under the new drag.
    private void FinishPendingRelease()
    {
        pendingTrayShow?.Kill(complete: true);
        pendingTrayShow = null;
        pendingGiveBack?.Kill(complete: true);
        pendingGiveBack = null;
    }

    /// <summary>Whether any block of the carried piece, at the landing cell, falls on the board.</summary>
    private bool TouchesBoard()
    {
        if (listBlock.Count == 0)
        {
            return false;
        }
        var r0 = listBlock[0].indexRow;
        var c0 = listBlock[0].indexCol;
        foreach (var block in listBlock)
        {
            if (grid.IsOnBoard(cellAcepted.R + block.indexRow - r0, cellAcepted.C + block.indexCol - c0))
            {
                return true;
            }
        }
        return false;
    }

    // The carried piece turns muted and reddish where it cannot land, and back to its own colour elsewhere.
    private void ShowBlocked(bool blocked)
    {
        if (blocked == showsBlocked)
        {
            return;
        }
        showsBlocked = blocked;
        foreach (var block in listBlock)
        {
            if (blocked)
            {
                block.SetTint(blockedTint);
            }
            else
            {
                block.SetAlpha(GameDefine.pattemLightAlpha);
            }
        }
    }

    private void StopAnimation()
    {
        if (ScaleUpAnim is { IsRunning: true })
        {
            StopCoroutine(ScaleUpAnim);
        }
    }

    private Vector2 TrayPosition(int index) => nextViewerCtr.listView[index].Position;

    private static bool IsTutorial => Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial;

    private static void HideHint()
    {
        if (PlayHost.Board is { } board)
        {
            board.HelpCtr?.HideAllBlock();
        }
    }

    private static void PlaySound(TypeAudio type) => MainAudio.Main?.PlaySound(type);
}
