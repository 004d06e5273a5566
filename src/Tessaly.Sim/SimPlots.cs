using System.Globalization;
using ScottPlot;
using SkiaSharp;

namespace Tessaly.Sim;

/// <summary>A plot of an output folder: its file name, a caption for the report, and how it is drawn in
/// either colour scheme.</summary>
internal sealed record Figure(string File, string Caption, Func<bool, Plot> Draw);

/// <summary>A figure drawn: the PNG of the light scheme (the file) and of the dark one (for the report).</summary>
internal sealed record DrawnFigure(Figure Figure, byte[] Light, byte[] Dark);

/// <summary>
/// The plots of the output folders. Their text is set in the game's display face, handed over by the host,
/// so a plot reads the same on any machine, with or without fonts of its own.
/// </summary>
internal static class SimPlots
{
    public const int Width = 900;
    public const int Height = 560;
    private const int Bins = 50;

    /// <summary>The family name plots ask for; the resolver answers it with the display face.</summary>
    public const string FaceName = "Tessaly Display";

    private static readonly object Gate = new();
    private static bool faceSet;

    public static readonly Color[] Palette =
    [
        Color.FromHex("#2f6db5"), Color.FromHex("#d9572b"), Color.FromHex("#2e8b57"), Color.FromHex("#8a3fb0"),
        Color.FromHex("#b8860b"), Color.FromHex("#1f9aa8"),
    ];

    private static readonly Color[] DarkPalette =
    [
        Color.FromHex("#7fb0ff"), Color.FromHex("#ff8a5c"), Color.FromHex("#5fd394"), Color.FromHex("#c58af0"),
        Color.FromHex("#f0c04a"), Color.FromHex("#5fd0dc"),
    ];

    /// <summary>Draws every plot with the face that <paramref name="read"/> gives by weight. Where it gives
    /// none, the plotting library's own choice of a system font stands.</summary>
    public static void UseFace(Func<string, byte[]?> read)
    {
        lock (Gate)
        {
            if (faceSet)
            {
                return;
            }

            var regular = read("Regular");
            if (regular is null)
            {
                return;
            }

            var resolver = new FaceResolver(regular, read("SemiBold") ?? regular);
            Fonts.FontResolvers.Insert(0, resolver);
            Fonts.Default = FaceName;
            Fonts.Sans = FaceName;
            faceSet = true;
        }
    }

    /// <summary>Whether plots are drawn in the display face.</summary>
    public static bool HasFace
    {
        get
        {
            lock (Gate)
            {
                return faceSet;
            }
        }
    }

    public static Color Colour(int i, bool dark) => (dark ? DarkPalette : Palette)[i % Palette.Length];

    /// <summary>A new plot in the face and colours of a scheme.</summary>
    public static Plot New(bool dark)
    {
        var plot = new Plot();
        if (HasFace)
        {
            plot.Font.Set(FaceName);
        }

        if (dark)
        {
            plot.FigureBackground.Color = Color.FromHex("#17191c");
            plot.DataBackground.Color = Color.FromHex("#1f2226");
            plot.Axes.Color(Color.FromHex("#d8dbe0"));
            plot.Grid.MajorLineColor = Color.FromHex("#3a3f46");
            plot.Legend.BackgroundColor = Color.FromHex("#26292e");
            plot.Legend.FontColor = Color.FromHex("#e6e8eb");
            plot.Legend.OutlineColor = Color.FromHex("#4a5058");
        }
        else
        {
            plot.Grid.MajorLineColor = Color.FromHex("#e3e6ea");
        }

        return plot;
    }

    /// <summary>Writes each figure's light PNG into <paramref name="folder"/> and returns both schemes'
    /// pictures for the report.</summary>
    public static List<DrawnFigure> Save(string folder, IEnumerable<Figure> figures)
    {
        var drawn = new List<DrawnFigure>();
        foreach (var f in figures)
        {
            var light = Png(f.Draw(false));
            File.WriteAllBytes(Path.Combine(folder, f.File), light);
            drawn.Add(new DrawnFigure(f, light, Png(f.Draw(true))));
        }

        return drawn;
    }

    private static byte[] Png(Plot plot)
    {
        using (plot)
        {
            return plot.GetImageBytes(Width, Height, ImageFormat.Png);
        }
    }

    /// <summary>A plain run's plots: the score distribution of each bot and the survival of all.</summary>
    public static List<DrawnFigure> Write(string folder, IReadOnlyList<BotRun> runs)
    {
        var figures = runs.Select(run => new Figure(SimOutput.ScorePlot(run.Name), $"Score distribution, {run.Name} bot",
            dark => Histogram(dark, run.Tally.Scores,
                $"Score distribution, {run.Name} bot ({run.Tally.Count:N0} games)", "final score", 0))).ToList();
        figures.Add(new Figure(SimOutput.SurvivalPlot, "Survival: games still alive after n moves", dark =>
        {
            var curves = runs.Select(run =>
            {
                var km = SimStats.KaplanMeier(run.Tally);
                return (label: $"{run.Name} ({run.Tally.Count:N0} games)", km);
            }).ToList();
            return SurvivalPlot(dark, curves, bands: false, "Survival: games still alive after n moves");
        }));
        return Save(folder, figures);
    }

    /// <summary>The share of values per bin (in %), bars coloured by <paramref name="colour"/>.</summary>
    public static Plot Histogram(bool dark, double[] values, string title, string xLabel, int colour, bool centred = false) =>
        Histogram(dark, Distribution.Of(values), title, xLabel, colour, centred);

    /// <summary>The share of the distribution's values per bin (in %), as above.</summary>
    public static Plot Histogram(bool dark, Distribution values, string title, string xLabel, int colour, bool centred = false)
    {
        var plot = New(dark);
        var lo = values.Count == 0 ? 0 : values.Min;
        var hi = values.Count == 0 ? 1 : values.Max;
        if (!centred)
        {
            lo = Math.Min(0, lo);
        }

        var span = Math.Max(1, hi - lo);
        var size = Math.Max(1, Math.Ceiling(span / Bins));
        var start = Math.Floor(lo / size) * size;
        var counts = new double[(int)((hi - start) / size) + 1];
        foreach (var (v, n) in values.Counts)
        {
            counts[(int)((v - start) / size)] += n;
        }

        var bars = new List<Bar>();
        for (var i = 0; i < counts.Length; i++)
        {
            if (counts[i] > 0)
            {
                bars.Add(new Bar
                {
                    Position = start + ((i + 0.5) * size),
                    Value = counts[i] / Math.Max(1, values.Count) * 100,
                    Size = size * 0.9,
                    FillColor = Colour(colour, dark),
                    LineWidth = 0,
                });
            }
        }

        plot.Add.Bars(bars);
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel("share of games (%)");
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    /// <summary>Survival curves over moves (log scale), with their 95 % bands when asked.</summary>
    public static Plot SurvivalPlot(bool dark, IReadOnlyList<(string label, SurvivalCurve km)> curves, bool bands, string title)
    {
        var plot = New(dark);
        var top = 1;
        var k = 0;
        foreach (var (label, km) in curves)
        {
            top = Math.Max(top, km.LastMoves);
            var colour = Colour(k++, dark);
            if (bands && km.Points.Count > 0)
            {
                var (bx, blo) = Steps(km, p => p.Low);
                var (_, bhi) = Steps(km, p => p.High);
                var band = plot.Add.FillY(bx.Select(LogX).ToArray(), blo.Select(v => v * 100).ToArray(), bhi.Select(v => v * 100).ToArray());
                band.FillColor = colour.WithAlpha(0.22);
                band.LineWidth = 0;
            }

            var (xs, ys) = Steps(km, p => p.Survival);
            var line = plot.Add.ScatterLine(xs.Select(LogX).ToArray(), ys.Select(v => v * 100).ToArray());
            line.LegendText = label;
            line.Color = colour;
            line.LineWidth = 2;
        }

        LogTicks(plot, top);
        plot.Axes.SetLimitsY(0, 101);
        plot.Title(title);
        plot.XLabel("moves n (log scale)");
        plot.YLabel("games alive (%)");
        plot.ShowLegend(Alignment.LowerLeft);
        return plot;
    }

    /// <summary>The smoothed hazard of each curve over moves (log scale).</summary>
    public static Plot HazardPlot(bool dark, IReadOnlyList<(string label, IReadOnlyList<HazardPoint> hazard)> curves)
    {
        var plot = New(dark);
        var top = 1;
        var k = 0;
        foreach (var (label, hazard) in curves)
        {
            var colour = Colour(k++, dark);
            if (hazard.Count == 0)
            {
                continue;
            }

            top = Math.Max(top, hazard[^1].Moves);
            var line = plot.Add.ScatterLine(hazard.Select(h => LogX(h.Moves)).ToArray(), hazard.Select(h => h.Smoothed * 100).ToArray());
            line.LegendText = label;
            line.Color = colour;
            line.LineWidth = 2;
        }

        LogTicks(plot, top);
        plot.Axes.Margins(bottom: 0);
        plot.Title("Hazard: chance a game ends at move n, given it reached n (smoothed)");
        plot.XLabel("moves n (log scale)");
        plot.YLabel("ends at this move (%)");
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    private static double LogX(double x) => Math.Log10(x + 1);

    private static void LogTicks(Plot plot, int top)
    {
        var ticks = new List<double>();
        var labels = new List<string>();
        for (var n = 1L; n <= Math.Max(10, top * 10L); n *= 10)
        {
            ticks.Add(LogX(n));
            labels.Add(n.ToString("N0", CultureInfo.InvariantCulture));
        }

        plot.Axes.Bottom.SetTicks(ticks.ToArray(), labels.ToArray());
    }

    // The curve as a staircase: flat up to each step, then down, and flat to the last game.
    private static (double[] xs, double[] ys) Steps(SurvivalCurve km, Func<SurvivalPoint, double> value)
    {
        var xs = new List<double> { 0 };
        var ys = new List<double> { 1 };
        foreach (var p in km.Points)
        {
            xs.Add(p.Moves);
            ys.Add(ys[^1]);
            xs.Add(p.Moves);
            ys.Add(value(p));
        }

        if (xs[^1] < km.LastMoves)
        {
            xs.Add(km.LastMoves);
            ys.Add(ys[^1]);
        }

        return (xs.ToArray(), ys.ToArray());
    }

    // Answers every family name with the display face, so that no text falls back to a system font.
    private sealed class FaceResolver(byte[] regular, byte[] bold) : IFontResolver
    {
        private readonly SKTypeface regularFace = Load(regular);
        private readonly SKTypeface boldFace = Load(bold);

        public SKTypeface? CreateTypeface(string fontName, FontWeight weight, FontSlant slant, FontSpacing spacing) =>
            weight >= FontWeight.SemiBold ? boldFace : regularFace;

        public SKTypeface? CreateTypeface(string fontName, bool bold, bool italic) => bold ? boldFace : regularFace;

        private static SKTypeface Load(byte[] bytes)
        {
            using var data = SKData.CreateCopy(bytes);
            return SKTypeface.FromData(data) ?? throw new InvalidOperationException("the display face cannot be read");
        }
    }
}
