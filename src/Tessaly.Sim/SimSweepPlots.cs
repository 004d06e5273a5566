using System.Globalization;
using ScottPlot;

namespace Tessaly.Sim;

/// <summary>The plots of a sweep: the sensitivity to each key and the tornado of all keys.</summary>
internal static class SimSweepPlots
{
    /// <summary>The median moves (with p10 … p90 as a band) and the median score at each value of the key,
    /// averaged over the other keys' values when there are several.</summary>
    public static Plot Sensitivity(bool dark, KeyEffect effect, int keys, int colour)
    {
        var plot = SimPlots.New(dark);
        var xs = effect.Axis.Values.Select(v => (double)v).ToArray();
        var band = plot.Add.FillY(xs, effect.MovesP10, effect.MovesP90);
        band.FillColor = SimPlots.Colour(0, dark).WithAlpha(0.2);
        band.LineWidth = 0;
        band.LegendText = "moves p10 … p90";
        var moves = plot.Add.Scatter(xs, effect.MovesMedian);
        moves.Color = SimPlots.Colour(0, dark);
        moves.LineWidth = 2;
        moves.MarkerSize = xs.Length > 60 ? 0 : 6;
        moves.LegendText = "median moves";
        var score = plot.Add.Scatter(xs, effect.ScoreMedian);
        score.Color = SimPlots.Colour(1, dark);
        score.LineWidth = 2;
        score.LinePattern = LinePattern.Dashed;
        score.MarkerSize = xs.Length > 60 ? 0 : 6;
        score.LegendText = "median score (right)";
        score.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "median score";
        plot.Title(keys > 1 ? $"Sensitivity to {effect.Axis.Key} (averaged over the other keys)" : $"Sensitivity to {effect.Axis.Key}");
        plot.XLabel(effect.Axis.Key);
        plot.YLabel("moves");
        if (xs.Length <= 15)
        {
            plot.Axes.Bottom.SetTicks(xs, effect.Axis.Values.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray());
        }

        plot.ShowLegend(Edge.Bottom);
        return plot;
    }

    /// <summary>One horizontal bar per key from its lowest to its highest averaged median moves, the widest on
    /// top, with a line at the median of all points.</summary>
    public static Plot Tornado(bool dark, IReadOnlyList<KeyEffect> effects, IReadOnlyList<PointFigures> points)
    {
        var plot = SimPlots.New(dark);
        var ordered = effects.OrderBy(e => e.Span.high - e.Span.low).ToList();
        var bars = new List<Bar>();
        var ticks = new List<double>();
        var labels = new List<string>();
        for (var i = 0; i < ordered.Count; i++)
        {
            var (low, lowAt, high, highAt) = ordered[i].Span;
            bars.Add(new Bar
            {
                Position = i,
                ValueBase = low,
                Value = high == low ? low + 0.02 : high,
                Size = 0.6,
                FillColor = SimPlots.Colour(i, dark),
                LineWidth = 0,
                Orientation = Orientation.Horizontal,
            });
            ticks.Add(i);
            labels.Add(high == low
                ? $"{ordered[i].Axis.Key}\nno effect"
                : string.Create(CultureInfo.InvariantCulture, $"{ordered[i].Axis.Key}\nlowest at {lowAt}, highest at {highAt}"));
        }

        plot.Add.Bars(bars);
        var all = points.Select(p => p.MovesMedian).Order().ToArray();
        var centre = plot.Add.VerticalLine(SimOutput.Quantile(all, 0.5));
        centre.Color = dark ? Color.FromHex("#d8dbe0") : Color.FromHex("#444444");
        centre.LinePattern = LinePattern.Dashed;
        centre.LineWidth = 1.5f;
        var lo = ordered.Min(e => e.Span.low);
        var hi = ordered.Max(e => e.Span.high);
        var pad = Math.Max(1, (hi - lo) * 0.1);
        plot.Axes.SetLimitsX(lo - pad, hi + pad);
        plot.Axes.Left.SetTicks(ticks.ToArray(), labels.ToArray());
        plot.Axes.Left.MajorTickStyle.Length = 0;
        plot.Title("Effect on the median moves, lowest to highest value of each key");
        plot.XLabel("median moves (averaged over the other keys)");
        return plot;
    }
}
