using System.Globalization;
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;
using Tessaly.Records;

namespace Tessaly.Compose;

/// <summary>
/// The statistics screen, over the pause menu or the game-over screen: the figures of the kept games
/// (<see cref="GameHistory"/>, the same as <c>tessaly stats</c> prints, the relaxed games and the hints asked for
/// among them), the last 30 scores as a bar chart and the scores' histogram, both built of the board's own blocks,
/// the lines cleared at once, and the recent games with a button to watch each. Its buttons take the keyboard's
/// and the pad's focus like every menu's; the back key closes it.
/// </summary>
public sealed class StatisticsScreen : Behaviour
{
    /// <summary>Recent games listed with a watch button.</summary>
    public const int ListedGames = 4;

    private const int FigureColumns = 3;

    /// <summary>The screen's root, shown and hidden.</summary>
    public GameObject root = null!;

    /// <summary>The panel the figures are laid out on (made afresh at each opening).</summary>
    public ScreenRect panel = null!;

    public ArtBook? art;

    /// <summary>The block pictures of the palette, in the chosen look.</summary>
    public Func<IReadOnlyList<Sprite>> blocks = () => [];

    /// <summary>Watches a kept game (the screen closes first).</summary>
    public Action<GameRecord>? watch;

    private GameObject? content;

    /// <summary>The running game's screen, or null when the scene has none.</summary>
    public static StatisticsScreen? Current => GameContext.Current.Statics<Holder>().screen;

    public bool IsOpen => root.activeSelf;

    protected override void Awake()
    {
        GameContext.Current.Statics<Holder>().screen = this;
        root.SetActive(false);
    }

    /// <summary>Opens the screen with the figures as they are now.</summary>
    public void Open()
    {
        var history = GameHistory.Current;
        var stats = history?.Statistics(GameRecorder.LocalNow(Context)) ?? GameStatistics.From([], 0, GameRecorder.LocalNow(Context));
        content?.Destroy();
        content = Build(stats, history).gameObject;
        root.transform.SetAsLastSibling();
        root.SetActive(true);
    }

    public void Close() => root.SetActive(false);

    private ScreenRect Build(GameStatistics s, GameHistory? history)
    {
        var values = ShellValues.Load().panels;
        var text = ShellValues.Hex(values.textColor);
        var dim = text.WithAlpha(0.72f);
        var c = CultureInfo.InvariantCulture;
        var box = UiParts.Stretch("Content", panel.transform);
        var width = panel.sizeDelta.X;
        var top = panel.sizeDelta.Y / 2f - 70f;
        UiParts.Label("Title", box.transform, UiParts.Phrase("statistics", "Statistics"), 78f, text, new Vector2(width, 100f), new Vector2(0f, top - 20f));

        // The figures: three columns of label and value, the relaxed games' and the hints' last.
        var figures = new (string key, string english, string value)[]
        {
            ("games_played", "Games played", s.GamesPlayed.ToString("N0", c)),
            ("best", "Best", s.Best.ToString("N0", c)),
            ("best_daily", "Best daily", s.BestDaily.ToString("N0", c) + (s.DailyPlayedToday ? "  ✓" : "")),
            ("mean_last_100", "Mean (last 100)", s.MeanRecent.ToString("N0", c)),
            ("median_last_100", "Median (last 100)", s.MedianRecent.ToString("N0", c)),
            ("longest_game", "Longest game", $"{s.LongestGame.ToString("N0", c)} {UiParts.Phrase("moves", "moves")}"),
            ("time_played", "Time played", Duration(s.TimePlayed)),
            ("daily_streak", "Daily streak", $"{s.DailyStreak} {(s.DailyStreak == 1 ? UiParts.Phrase("day", "day") : UiParts.Phrase("days", "days"))}"),
            ("hints_used", "Hints used", s.HintsUsed.ToString("N0", c)),
            ("relaxed_games", "Relaxed games", s.RelaxedGames.ToString("N0", c)),
            ("best_relaxed", "Best relaxed", s.BestRelaxed.ToString("N0", c)),
        };
        var y = top - 130f;
        var column = (width - 120f) / FigureColumns;
        for (var i = 0; i < figures.Length; i++)
        {
            var x = -((width - 120f) / 2f) + (column * ((i % FigureColumns) + 0.5f));
            var row = y - (i / FigureColumns * 82f);
            var label = UiParts.Label(figures[i].key, box.transform, UiParts.Phrase(figures[i].key, figures[i].english), 30f, dim, new Vector2(column - 16f, 36f), new Vector2(x, row + 18f));
            label.alignment = TextAnchor.MiddleLeft;
            var value = UiParts.Label(figures[i].key + "_value", box.transform, figures[i].value, 44f, text, new Vector2(column - 16f, 50f), new Vector2(x, row - 22f));
            value.alignment = TextAnchor.MiddleLeft;
            value.bold = true;
        }

        var palette = blocks();
        y -= (figures.Length + FigureColumns - 1) / FigureColumns * 82f;
        UiParts.Label("ChartTitle", box.transform, UiParts.Phrase("last_30_scores", "Last 30 scores"), 30f, dim, new Vector2(width - 120f, 40f), new Vector2(0f, y)).alignment = TextAnchor.MiddleLeft;
        y -= 30f;
        Bars(box.transform, "Chart", s.LastScores.Select(v => (long)v).ToArray(), GameStatistics.RecentForChart, y, 200f, width - 120f, palette, 0);
        y -= 236f;
        UiParts.Label("HistogramTitle", box.transform, UiParts.Phrase("score_histogram", "Scores"), 30f, dim, new Vector2(width - 120f, 40f), new Vector2(0f, y)).alignment = TextAnchor.MiddleLeft;
        y -= 30f;
        Bars(box.transform, "Histogram", s.Histogram.Select(b => (long)b.Games).ToArray(), GameStatistics.HistogramBins, y, 140f, width - 120f, palette, 3);
        if (s.Histogram.Count > 0)
        {
            var range = UiParts.Label("HistogramRange", box.transform, $"0 – {s.Histogram[^1].To.ToString("N0", c)}", 26f, dim, new Vector2(width - 120f, 32f), new Vector2(0f, y - 160f));
            range.alignment = TextAnchor.MiddleRight;
        }
        y -= 196f;

        // Lines cleared at once, 1 to 8 and more.
        var lineLabel = UiParts.Label("LinesTitle", box.transform, UiParts.Phrase("lines_at_once", "Lines at once"), 30f, dim, new Vector2(width - 120f, 40f), new Vector2(0f, y));
        lineLabel.alignment = TextAnchor.MiddleLeft;
        y -= 50f;
        var cell = (width - 120f) / 8f;
        for (var i = 0; i < 8; i++)
        {
            var x = -((width - 120f) / 2f) + (cell * (i + 0.5f));
            // A block for each count of lines, its count under it.
            var tile = UiParts.Rect($"Lines{i + 1}", box.transform, UiParts.Centre, new Vector2(52f, 52f), at: new Vector2(x - 34f, y));
            if (palette.Count > 0)
            {
                UiParts.Fill(tile.gameObject, palette[i % palette.Count], Color.white.WithAlpha(s.LinesAtOnce[i] > 0 ? 1f : 0.35f));
            }
            var lines = UiParts.Label("Lines", box.transform, i == 7 ? "8+" : (i + 1).ToString(c), 30f, dim, new Vector2(50f, 40f), new Vector2(x + 16f, y));
            lines.alignment = TextAnchor.MiddleLeft;
            UiParts.Label("Count", box.transform, s.LinesAtOnce[i].ToString("N0", c), 30f, text, new Vector2(cell, 36f), new Vector2(x, y - 46f)).bold = true;
        }
        y -= 100f;

        // The recent games, each with a button to watch it.
        var listed = s.RecentGames.Take(ListedGames).ToArray();
        UiParts.Label("RecentTitle", box.transform, UiParts.Phrase("recent_games", "Recent games"), 30f, dim, new Vector2(width - 120f, 40f), new Vector2(0f, y)).alignment = TextAnchor.MiddleLeft;
        y -= 56f;
        foreach (var g in listed)
        {
            var line = UiParts.Label($"Game{g.Id}", box.transform,
                $"{g.Started.ToString("MMM d  HH:mm", c)}    {ModeWord(g.Mode)}    {g.Score.ToString("N0", c)}",
                32f, text, new Vector2(width - 360f, 60f), new Vector2(-120f, y));
            line.alignment = TextAnchor.MiddleLeft;
            var id = g.Id;
            var button = UiParts.Rect($"Watch{g.Id}", box.transform, UiParts.Centre, new Vector2(200f, 64f), at: new Vector2((width / 2f) - 170f, y));
            if (art is not null)
            {
                UiParts.FramedButton(button, art.ButtonFrame, null, UiParts.Phrase("watch", "Watch"), Color.white, () => Watch(history, id));
            }
            y -= 74f;
        }
        if (listed.Length == 0)
        {
            UiParts.Label("NoGames", box.transform, UiParts.Phrase("no_games_yet", "No game kept yet"), 32f, dim, new Vector2(width - 120f, 60f), new Vector2(0f, y));
        }

        var close = UiParts.Rect("Close", box.transform, new Vector2(0.5f, 0f), new Vector2(360f, 100f), at: new Vector2(0f, 90f));
        if (art is not null)
        {
            UiParts.FramedButton(close, art.ButtonFrame, art.CloseIcon, UiParts.Phrase("back", "Back"), Color.white, Close);
        }
        return box;
    }

    private void Watch(GameHistory? history, long id)
    {
        if (history?.Record(id) is { } record && watch is not null)
        {
            Close();
            watch(record);
        }
    }

    // Columns of the board's blocks: each value is a column as high as its share of the largest, in whole
    // blocks, left to right, a colour of the palette each.
    private static void Bars(Transform parent, string name, long[] values, int slots, float top, float height, float width, IReadOnlyList<Sprite> palette, int firstColour)
    {
        var area = UiParts.Rect(name, parent, UiParts.Centre, new Vector2(width, height), at: new Vector2(0f, top - (height / 2f)));
        var slot = width / Math.Max(1, slots);
        var block = Math.Min(slot - 2f, height / 8f);
        var rows = Math.Max(1, (int)(height / block));
        var max = values.Length == 0 ? 0 : values.Max();
        for (var i = 0; i < values.Length; i++)
        {
            var n = max <= 0 ? 0 : (int)Math.Ceiling(values[i] * (double)rows / max);
            var x = -(width / 2f) + (slot * (i + 0.5f));
            for (var k = 0; k < n; k++)
            {
                var b = UiParts.Rect($"{i}.{k}", area.transform, UiParts.Centre, new Vector2(block, block), at: new Vector2(x, -(height / 2f) + (block * (k + 0.5f))));
                UiParts.Fill(b.gameObject, palette.Count > 0 ? palette[(firstColour + i) % palette.Count] : null,
                    palette.Count > 0 ? Color.white : Color.white.WithAlpha(0.6f));
            }
        }
    }

    private static string ModeWord(GameMode mode) => mode switch
    {
        GameMode.Daily => UiParts.Phrase("daily", "Daily"),
        GameMode.Relaxed => UiParts.Phrase("relaxed", "Relaxed"),
        _ => "",
    };

    private static string Duration(TimeSpan t) =>
        t.TotalHours >= 1 ? $"{(int)t.TotalHours} h {t.Minutes:00} min" : $"{t.Minutes} min {t.Seconds:00} s";

    private sealed class Holder
    {
        public StatisticsScreen? screen;
    }
}
