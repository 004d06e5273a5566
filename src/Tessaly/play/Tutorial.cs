using System.Collections;
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>
/// The guided first game: three prepared boards, each with a gap that the one given piece fills,
/// an animated finger on the first two, and a hand-over to normal play on the third.
/// </summary>
public sealed partial class Tutorial : Behaviour
{
    /// <summary>Progress through the three boards.</summary>
    public enum State
    {
        Step0 = 0,
        Step1 = 1,
        Step2 = 2,
        Step3 = 3,
    }

    /// <summary>The pointing finger.</summary>
    public GameObject finger = null!;

    public float durationMoveUp;
    public float durationMoveDown;
    public float durationScale;
    public float durationMoveShort;

    public State state = State.Step0;

    public Orvel_Grid grid = null!;

    /// <summary>The current finger routine, kept so that it can be stopped and resumed.</summary>
    public IEnumerator? FingerMove;

    /// <summary>The finger's scale when lifted and when pressing.</summary>
    public Vector3 normalScale = new(0.8f, 0.8f, 1f);
    public Vector3 smallScale = new(0.66f, 0.66f, 1f);

    // The run of the finger routine now going; stopping it keeps FingerMove resumable.
    private Routine? fingerRun;

    /// <summary>The middle tray, the only one that holds a piece during the tutorial.</summary>
    private const int TrayIndex = 1;

    /// <summary>Where the finger points on the first and the second board.</summary>
    private static readonly Vector2 Target1 = new(3f, 3f);
    private static readonly Vector2 Target2 = new(2f, 4f);

    private static readonly WaitForSeconds OpenWait = new(1.4f);

    /// <summary>Only in the tutorial: takes the board, hides the finger, sets its scales.</summary>
    public void Preload()
    {
        if (Orvel_MainState.typePlay != Orvel_MainState.TypePlay.Tutorial)
        {
            return;
        }
        grid = PlayHost.RequiredBoard.Grid;
        finger.SetActive(false);
        normalScale = new Vector3(0.8f, 0.8f, 1f);
        smallScale = new Vector3(0.66f, 0.66f, 1f);
    }

    /// <summary>Starts the tutorial at its first board.</summary>
    public void Show()
    {
        // The tutorial runs only before any game has been counted, so a stored best can only be the
        // points of an earlier tutorial that was left half-way; they count as no best.
        Settings.SetBest(0);
        if (PlayHost.Flow is { } flow)
        {
            flow.InGameScript.keepBestUnstored = true;
            // The tutorial has no pause, so it shows no pause button; the first real game brings it back.
            flow.InGameScript.pauseObj?.SetActive(false);
        }
        state = State.Step0;
        finger.SetActive(false);
        Next();
    }

    /// <summary>Advances the tutorial; called by <see cref="Show"/> and after every taken drop while the
    /// play type is tutorial. Moving on to the third board ends the tutorial's rules.</summary>
    public void Next()
    {
        switch (state)
        {
            case State.Step0:
                OpenMap1();
                state = State.Step1;
                break;
            case State.Step1:
                StartCoroutine(WaitOpenMap2());
                state = State.Step2;
                break;
            case State.Step2:
                StartCoroutine(WaitOpenMap3());
                state = State.Step3;
                Orvel_MainState.typePlay = Orvel_MainState.TypePlay.Normal;
                // From here on it is the first real game: counted now (not when the tutorial began), so
                // that a tutorial left half-way runs again at the next start.
                if (Settings.GetTimePlay() <= 0)
                {
                    Settings.SetTimePlay(1);
                }
                break;
        }
    }

    /// <summary>Board 1: a gap across row 3 in columns 2–4, a straight three in the middle tray, the finger.</summary>
    public void OpenMap1()
    {
        Caption("tutorial_drag", "Drag the piece into the gap");
        LoadMap1();
        var tray = Tray;
        tray.SetPattem(MakePiece(Types.I1, tray), Types.I1, false);
        tray.state = Orvel_NextViewer.State.Show;
        FingerMove = StartMoveFinger(tray.Position, Target1);
        StartFinger();
    }

    /// <summary>Board 2: a gap down column 2 in rows 3–5, the straight three turned once, the finger.</summary>
    public void OpenMap2()
    {
        Caption("tutorial_clear", "Fill a row or a column to clear it");
        LoadMap2();
        var tray = Tray;
        tray.SetPattemAndRotate(MakePiece(Types.I1, tray), Types.I1);
        tray.state = Orvel_NextViewer.State.Show;
        fingerRun?.Stop();
        FingerMove = StartMoveFinger(tray.Position, Target2);
        StartFinger();
    }

    /// <summary>Board 3: a square hole where two rows and two columns cross, the square piece, no finger;
    /// the tutorial's points count neither as score nor as best.</summary>
    public void OpenMap3()
    {
        Caption("tutorial_real", "Now it is a real game: clear lines to score");
        LoadMap3();
        if (PlayHost.Flow is { } flow)
        {
            var display = flow.InGameScript;
            display.ResetScore();
            PlayHost.RequiredBoard.Grid.State.Score = 0;
            display.ResetBest();
            display.keepBestUnstored = false;
            display.pauseObj?.SetActive(true);
        }
        StopFinger();
        FingerMove = null;
        var tray = Tray;
        tray.SetPattem(MakePiece(Types.O1, tray), Types.O1, false);
        tray.state = Orvel_NextViewer.State.Show;
    }

    /// <summary>The caption of the third board goes with the first points of the real game.</summary>
    protected override void Update()
    {
        if (state == State.Step3 && PlayHost.Flow?.InGameScript is { tutorialCaption: { } caption } display
            && caption.gameObject.activeSelf && display.scoreInt > 0)
        {
            caption.gameObject.SetActive(false);
        }
    }

    // One short line under the top bar, from the phrase table.
    private static void Caption(string key, string english)
    {
        if (PlayHost.Flow?.InGameScript.tutorialCaption is { } caption)
        {
            caption.text = UiParts.Phrase(key, english);
            caption.gameObject.SetActive(true);
        }
    }

    /// <summary>Columns 2, 3 and 4 of every row except row 3.</summary>
    public void LoadMap1() => LoadMap((r, c) => c is >= 2 and <= 4 && r != 3);

    /// <summary>Rows 3, 4 and 5 except column 2.</summary>
    public void LoadMap2() => LoadMap((r, c) => r is >= 3 and <= 5 && c != 2);

    /// <summary>Rows 3 and 4 and columns 3 and 4, except the four cells where they cross.</summary>
    public void LoadMap3() => LoadMap((r, c) =>
    {
        var inRows = r is 3 or 4;
        var inCols = c is 3 or 4;
        return inRows != inCols;
    });

    public IEnumerator WaitOpenMap2()
    {
        yield return OpenWait;
        OpenMap2();
    }

    public IEnumerator WaitOpenMap3()
    {
        yield return OpenWait;
        OpenMap3();
    }

    /// <summary>The palette entry of a tutorial block on (r, c), the same on all three boards.</summary>
    public static int PaletteIndex(int r, int c) => r switch
    {
        4 or 5 or 6 => 2,
        7 => 3,
        0 or 1 when c == 4 => 1,
        _ => 5,
    };

    private Orvel_NextViewer Tray => PlayHost.RequiredBoard.Trays.listView[TrayIndex];

    private static List<Orvel_CubeUnit> MakePiece(Types type, Orvel_NextViewer tray) =>
        PlayHost.RequiredBoard.PattemCreater.CreatePattem(type, tray.Position, tray.scale);

    // Fills every selected cell of the game's board in its tutorial colour; the board shows each with a block
    // at rest (a block already there goes back to the pool first).
    private void LoadMap(Func<int, int, bool> selects)
    {
        var registry = PlayHost.RequiredBoard;
        var board = grid ?? registry.Grid;
        var palette = registry.ColorControl;
        var state = board.State;
        var cells = 0UL;
        for (var r = 0; r < board.numberRow; r++)
        {
            for (var c = 0; c < board.numberCol; c++)
            {
                if (selects(r, c))
                {
                    state.SetCell(r, c, PaletteIndex(r, c) % palette.sprites.Length);
                    cells |= board.Geometry.Bit(r, c);
                }
            }
        }
        foreach (var block in board.ShowCells(cells))
        {
            block.SetShadow(false);
            block.SetAlpha(GameDefine.pattemLightAlpha);
            block.SetLayer(GameDefine.freeLayer);
        }
    }

    /// <summary>Shows the finger and starts (or resumes) its routine, if one exists.</summary>
    public void StartFinger()
    {
        if (FingerMove is null)
        {
            return;
        }
        finger.SetActive(true);
        fingerRun?.Stop();
        fingerRun = StartCoroutine(FingerMove);
    }

    /// <summary>Stops the finger routine, if one exists, and hides the finger.</summary>
    public void StopFinger()
    {
        if (FingerMove is null)
        {
            return;
        }
        fingerRun?.Stop();
        fingerRun = null;
        finger.SetActive(false);
    }

    /// <summary>The finger's loop: from just right of and below the tray to the tray, press, drag to the
    /// target, lift, return; stopped and started again, it resumes where it was.</summary>
    public IEnumerator StartMoveFinger(Vector2 startPos, Vector2 targetPos)
    {
        var preStart = startPos + new Vector2(0.5f, -0.5f);
        var pause = new WaitForSeconds(0.1f);
        var rest = new WaitForSeconds(0.3f);
        while (true)
        {
            yield return MoveFinger(preStart, startPos, durationMoveShort);
            yield return pause;
            yield return ScaleFinger(normalScale, smallScale);
            yield return pause;
            yield return MoveFinger(startPos, targetPos, durationMoveUp);
            yield return ScaleFinger(smallScale, normalScale);
            yield return pause;
            yield return MoveFinger(targetPos, preStart, durationMoveDown);
            yield return rest;
        }
    }

    private IEnumerator MoveFinger(Vector2 from, Vector2 to, float length)
    {
        var t = 0f;
        while (t < length)
        {
            t += Context.Time.DeltaTime;
            SetFingerPos(Vector2.Lerp(from, to, Mathf.Clamp01(t / length)));
            yield return null;
        }
        SetFingerPos(to);
    }

    private IEnumerator ScaleFinger(Vector3 from, Vector3 to)
    {
        var t = 0f;
        while (t < durationScale)
        {
            t += Context.Time.DeltaTime;
            var f = Mathf.Clamp01(t / durationScale);
            finger.transform.localScale = new Vector3(Mathf.Lerp(from.X, to.X, f), Mathf.Lerp(from.Y, to.Y, f), 0f);
            yield return null;
        }
        finger.transform.localScale = to;
    }

    private void SetFingerPos(Vector2 p) => finger.transform.position = new Vector3(p, 0f);
}
