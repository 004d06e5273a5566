using System.Globalization;
using System.Numerics;
using Tessaly.App;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Records;

namespace Tessaly.Play;

/// <summary>
/// The review of the game just lost, opened from the game-over screen: the turning point
/// (<see cref="LostGameReview"/>) is found on a worker while the screen shows its progress, then the board
/// before that placement is shown three times side by side, as it was, with the placement made and with the
/// strong bot's own, with the reason in the player's words above them (the pieces of its deal it left no room, or
/// the board's shape) and under the last two how many more moves a quick player lasts from each.
/// </summary>
public sealed class ReviewScreen : Behaviour
{
    /// <summary>The colour of the placement made and of the bot's, on the small boards.</summary>
    public static readonly Color MadeColour = Color.FromHex("#FF9A3CFF");
    public static readonly Color BotColour = Color.FromHex("#5BE38AFF");
    private static readonly Color Filled = Color.FromHex("#8C93C8FF");
    private static readonly Color Empty = Color.FromHex("#262A52FF");

    public GameObject root = null!;
    public UIText status = null!;

    /// <summary>Why the placement named is the turning point, and what the moves under the boards count.</summary>
    public UIText why = null!;
    public UIText note = null!;
    public Image progressFill = null!;
    public GameObject progressBar = null!;
    public GameObject boards = null!;
    public UIText[] captions = [];
    public Image[][] cells = [];

    private Task<TurningPoint>? work;
    private double progress;

    /// <summary>The finding once the work is done (null before, or when it failed).</summary>
    public TurningPoint? Finding => work is { IsCompletedSuccessfully: true } ? work.Result : null;

    /// <summary>Whether the screen is up.</summary>
    public bool IsOpen => root.activeSelf;

    /// <summary>The running game's review screen, or null when its scene has none.</summary>
    public static ReviewScreen? Current
    {
        get => GameContext.Current.Statics<Holder>().screen;
        private set => GameContext.Current.Statics<Holder>().screen = value;
    }

    /// <summary>Opens the review of the game that has just ended, when it was recorded and can be reviewed (a
    /// relaxed game on its game-over screen as it ended there, though an undo may still take its end back).</summary>
    public void OpenLast()
    {
        var ended = PlayHost.Flow?.LostScript.OpenEndRecord() ?? GameRecorder.Current.LastFinished?.Record;
        if (ended is null)
        {
            return;
        }

        if (RecordReview.GameOf(ended, out var refusal) is { } game)
        {
            Open(game);
        }
        else
        {
            Context.Log.Log($"review: {refusal}");
        }
    }

    /// <summary>Blocks until the review's work is over (tests).</summary>
    internal void WaitForWork()
    {
        try
        {
            work?.Wait();
        }
        catch (AggregateException)
        {
            // The screen says what failed.
        }
    }

    /// <summary>Opens the screen and starts the review of <paramref name="game"/> on a worker.</summary>
    public void Open(ReviewedGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        root.SetActive(true);
        workDone = false;
        boards.SetActive(false);
        progressBar.SetActive(true);
        Volatile.Write(ref progress, 0);
        progressFill.fillAmount = 0;
        status.text = UiParts.Phrase("review_working", "Looking for the turning point…");
        why.text = "";
        note.text = "";
        var report = new Progress(this);
        work = Task.Run(() => new LostGameReview(game.Setup).Review(game, report));
    }

    /// <summary>Closes the screen; a review still running is left to finish unseen.</summary>
    public void Close()
    {
        root.SetActive(false);
        work = null;
    }

    protected override void Update()
    {
        if (!root.activeSelf || work is null)
        {
            return;
        }

        if (!work.IsCompleted)
        {
            progressFill.fillAmount = (float)Volatile.Read(ref progress);
            return;
        }

        progressBar.SetActive(false);
        if (!work.IsCompletedSuccessfully)
        {
            status.text = UiParts.Phrase("review_failed", "This game cannot be reviewed.");
            Context.Log.LogError($"review: {work.Exception?.InnerException?.Message}");
            work = null;
            return;
        }

        Show(work.Result);
        work = null;
    }

    private bool workDone;

    /// <summary>Whether a finding is shown.</summary>
    public bool Shown => workDone && root.activeSelf;

    private void Show(TurningPoint turn)
    {
        shown = turn;
        workDone = true;
        status.text = string.Format(CultureInfo.InvariantCulture, UiParts.Phrase("review_placement", "The turning point: move {0} of {1}"),
            turn.Index + 1, turn.Moves);
        why.text = Why(turn);
        note.text = turn.Alternative is null ? "" : UiParts.Phrase("review_more_note", "More moves: what a quick player lasts from each, with the same pieces");
        boards.SetActive(true);
        var board = turn.Before.Board;
        var made = CellsOf(turn.Before, turn.Made);
        var bot = turn.Alternative is { } a ? CellsOf(turn.Before, a) : 0UL;
        Paint(cells[0], board, 0, default);
        Paint(cells[1], board, made, MadeColour);
        Paint(cells[2], board, bot, BotColour);
        captions[0].text = UiParts.Phrase("review_before", "Before");
        captions[1].text = UiParts.Phrase("review_made", "Yours") + "\n" + More(turn.FromMade);
        captions[2].text = turn.Alternative is null
            ? UiParts.Phrase("review_same", "The bot's: the same")
            : UiParts.Phrase("review_bot", "The bot's") + "\n" + More(turn.FromAlternative);
    }

    private TurningPoint? shown;

    /// <summary>The finding on screen.</summary>
    public TurningPoint? ShownFinding => shown;

    private static string More(PlayoutFigures f) => f.Most == 0
        ? UiParts.Phrase("review_no_more", "no more moves")
        : string.Format(CultureInfo.InvariantCulture, UiParts.Phrase("review_more", "{0} more moves"), RecordReview.MoreMoves(f));

    // The finding's reason in the player's words: the pieces of the deal it left no room, or the board's shape.
    private static string Why(TurningPoint turn) => RecordReview.LeftWithoutRoom(turn) switch
    {
        0 => UiParts.Phrase("review_why_board", "Of all your moves, this one left the board in the worst shape"),
        1 => UiParts.Phrase("review_why_room_one", "It left a piece of its deal no room"),
        var n => string.Format(CultureInfo.InvariantCulture, UiParts.Phrase("review_why_room", "It left {0} pieces of its deal no room"), n),
    };

    /// <summary>The cells a placement's piece covers in <paramref name="position"/>.</summary>
    public static ulong CellsOf(in BotPosition position, TrayPlacement placement)
    {
        var piece = position.Tray(placement.Tray);
        var p = piece.PositionOf(placement.Row, placement.Col);
        return p < 0 ? 0 : piece.PlacedAt(p);
    }

    // Board cell k (rows from the bottom) is cells[k].
    private static void Paint(Image[] board, ulong filled, ulong piece, Color pieceColour)
    {
        for (var k = 0; k < board.Length && k < 64; k++)
        {
            var bit = 1UL << k;
            board[k].color = (piece & bit) != 0 ? pieceColour : (filled & bit) != 0 ? Filled : Empty;
        }
    }

    /// <summary>Builds the screen, hidden, on <paramref name="canvas"/>.</summary>
    public static ReviewScreen Build(Transform canvas, ArtBook art)
    {
        var holder = UiParts.Stretch("ReviewScreen", canvas);
        var screen = holder.gameObject.AddComponent<ReviewScreen>();
        var root = UiParts.Stretch("Review", holder.transform);
        var backdrop = UiParts.Picture(root, null, Color.black.WithAlpha(0.8f));
        backdrop.raycastTarget = true;
        var panel = UiParts.Rect("Panel", root.transform, UiParts.Centre, new Vector2(1000f, 900f));
        UiParts.Sliced(panel, art.Panel, Color.white);
        var white = Color.white;
        var shade = UiParts.LabelShadow;

        var title = UiParts.Rect("Title", panel.transform, new Vector2(0.5f, 1f), new Vector2(900f, 110f), at: new Vector2(0f, -90f));
        UiParts.Text(title, UiParts.Phrase("review", "Review"), 84f, white, shade);
        var status = UiParts.Rect("Status", panel.transform, new Vector2(0.5f, 1f), new Vector2(920f, 70f), at: new Vector2(0f, -190f));
        screen.status = UiParts.Text(status, "", 42f, white, shade);
        var why = UiParts.Rect("Why", panel.transform, new Vector2(0.5f, 1f), new Vector2(920f, 50f), at: new Vector2(0f, -250f));
        screen.why = UiParts.Text(why, "", 32f, white.WithAlpha(0.85f), shade);
        screen.why.bold = false;

        var bar = UiParts.Rect("Progress", panel.transform, UiParts.Centre, new Vector2(760f, 44f), at: new Vector2(0f, 40f));
        UiParts.Fill(bar.gameObject, art.ProgressFrame, white, ImageType.Sliced);
        var fill = UiParts.Stretch("Fill", bar.transform);
        screen.progressFill = UiParts.Fill(fill.gameObject, art.ProgressFill, BotColour, ImageType.Filled);
        screen.progressFill.fillMethod = FillMethod.Horizontal;
        screen.progressBar = bar.gameObject;

        var boards = UiParts.Stretch("Boards", panel.transform);
        const float cell = 30f;
        const float gap = 4f;
        var side = (8 * cell) + (7 * gap);
        screen.cells = new Image[3][];
        screen.captions = new UIText[3];
        for (var b = 0; b < 3; b++)
        {
            var x = (b - 1) * (side + 34f);
            var frame = UiParts.Rect($"Board{b}", boards.transform, UiParts.Centre, new Vector2(side + 16f, side + 16f), at: new Vector2(x, 20f));
            UiParts.Picture(frame, art.WhitePixel, Color.FromHex("#14163AFF"));
            screen.cells[b] = new Image[64];
            for (var k = 0; k < 64; k++)
            {
                var r = k / 8;
                var c = k % 8;
                var at = new Vector2(((c - 3.5f) * (cell + gap)), ((r - 3.5f) * (cell + gap)));
                var square = UiParts.Rect($"Cell{k}", frame.transform, UiParts.Centre, new Vector2(cell, cell), at: at);
                screen.cells[b][k] = UiParts.Picture(square, art.WhitePixel, Empty);
            }

            var caption = UiParts.Rect($"Caption{b}", boards.transform, UiParts.Centre, new Vector2(side + 20f, 110f), at: new Vector2(x, -(side / 2f) - 60f));
            screen.captions[b] = UiParts.Text(caption, "", 36f, b == 1 ? MadeColour : b == 2 ? BotColour : white, shade);
        }

        var note = UiParts.Rect("Note", boards.transform, UiParts.Centre, new Vector2(920f, 40f), at: new Vector2(0f, -(side / 2f) - 134f));
        screen.note = UiParts.Text(note, "", 26f, white.WithAlpha(0.7f), shade);
        screen.note.bold = false;
        screen.boards = boards.gameObject;
        var back = UiParts.Rect("Back", panel.transform, new Vector2(0.5f, 0f), new Vector2(360f, 120f), at: new Vector2(0f, 100f));
        UiParts.FramedButton(back, art.ButtonFrame, art.PlayIcon, UiParts.Capitals("back", "Back"), white, screen.Close);
        screen.root = root.gameObject;
        root.gameObject.SetActive(false);
        Current = screen;
        return screen;
    }

    private sealed class Holder
    {
        public ReviewScreen? screen;
    }

    private sealed class Progress(ReviewScreen screen) : IProgress<double>
    {
        public void Report(double value) => Volatile.Write(ref screen.progress, value);
    }
}
