using ScottPlot;

namespace Tessaly.Sim;

/// <summary>The plots of an output folder: the score distribution of each bot and the survival curves
/// of all bots together.</summary>
internal static class SimPlots
{
    private const int Width = 900;
    private const int Height = 560;
    private const int Bins = 50;

    public static void Write(string folder, IReadOnlyList<BotRun> runs)
    {
        foreach (var run in runs)
        {
            ScorePlot(run).SavePng(Path.Combine(folder, SimOutput.ScorePlot(run.Name)), Width, Height);
        }

        SurvivalPlot(runs).SavePng(Path.Combine(folder, SimOutput.SurvivalPlot), Width, Height);
    }

    private static Plot ScorePlot(BotRun run)
    {
        var plot = new Plot();
        var scores = run.Games.Select(g => (double)g.Score).ToArray();
        var max = scores.Length == 0 ? 1 : Math.Max(1, scores.Max());
        var size = Math.Max(1, Math.Ceiling(max / Bins));
        var counts = new double[Bins + 1];
        foreach (var s in scores)
        {
            counts[Math.Min(Bins, (int)(s / size))]++;
        }

        var bars = new List<Bar>();
        for (var i = 0; i < counts.Length; i++)
        {
            if (counts[i] > 0)
            {
                bars.Add(new Bar
                {
                    Position = (i + 0.5) * size,
                    Value = counts[i] / Math.Max(1, scores.Length) * 100,
                    Size = size * 0.9,
                    FillColor = Colors.SteelBlue,
                    LineWidth = 0,
                });
            }
        }

        plot.Add.Bars(bars);
        plot.Title($"Score distribution, {run.Name} bot ({run.Games.Length:N0} games)");
        plot.XLabel("final score");
        plot.YLabel("share of games (%)");
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    private static Plot SurvivalPlot(IReadOnlyList<BotRun> runs)
    {
        var plot = new Plot();
        var palette = new[] { Colors.SteelBlue, Colors.OrangeRed, Colors.SeaGreen, Colors.Purple };
        var top = 1;
        foreach (var run in runs)
        {
            top = Math.Max(top, run.Games.Length == 0 ? 1 : run.Games.Max(g => g.Moves));
        }

        var k = 0;
        foreach (var run in runs)
        {
            var (xs, ys) = Survival(run);
            var line = plot.Add.ScatterLine(xs.Select(x => Math.Log10(x + 1)).ToArray(), ys);
            line.LegendText = $"{run.Name} ({run.Games.Length:N0} games)";
            line.Color = palette[k++ % palette.Length];
            line.LineWidth = 2;
            line.ConnectStyle = ConnectStyle.StepHorizontal;
        }

        var ticks = new List<double>();
        var labels = new List<string>();
        for (var n = 1; n <= Math.Max(10, top * 10); n *= 10)
        {
            ticks.Add(Math.Log10(n + 1));
            labels.Add(n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture));
        }

        plot.Axes.Bottom.SetTicks(ticks.ToArray(), labels.ToArray());
        plot.Axes.SetLimitsY(0, 100);
        plot.Title("Survival: games still alive after n moves");
        plot.XLabel("moves n (log scale)");
        plot.YLabel("games alive (%)");
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    /// <summary>The share of games (in %) alive after n moves, at every n where it changes. A game ended by
    /// the move cap counts as alive to the end of the curve.</summary>
    internal static (double[] xs, double[] ys) Survival(BotRun run)
    {
        var n = run.Games.Length;
        var ended = run.Games.Where(g => !g.Capped).Select(g => g.Moves).OrderBy(m => m).ToArray();
        var last = run.Games.Length == 0 ? 0 : run.Games.Max(g => g.Moves);
        var xs = new List<double> { 0 };
        var ys = new List<double> { 100 };
        var alive = n;
        var i = 0;
        while (i < ended.Length)
        {
            var at = ended[i];
            while (i < ended.Length && ended[i] == at)
            {
                alive--;
                i++;
            }

            xs.Add(at);
            ys.Add(n == 0 ? 0 : alive * 100.0 / n);
        }

        if (xs[^1] < last)
        {
            xs.Add(last);
            ys.Add(n == 0 ? 0 : alive * 100.0 / n);
        }

        return (xs.ToArray(), ys.ToArray());
    }
}
