using System.Globalization;

namespace Tessaly.Bench;

/// <summary>The progress lines of a training run: moves a game by start score and the mean size of the
/// learning steps, since the line before.</summary>
internal sealed class TrainingReport(int[] startScores, TextWriter output)
{
    private readonly long[] moves = new long[startScores.Length];
    private readonly int[] games = new int[startScores.Length];
    private double error;
    private int updates;

    /// <summary>A learning step of <paramref name="delta"/> (before the step size).</summary>
    public void Step(double delta)
    {
        error += Math.Abs(delta);
        updates++;
    }

    /// <summary>A game started at start score number <paramref name="start"/> ended after <paramref name="played"/> moves.</summary>
    public void Game(int start, int played)
    {
        moves[start] += played;
        games[start]++;
    }

    /// <summary>Writes a line and starts the next one afresh.</summary>
    public void Write(int played, long deals, double seconds)
    {
        var means = string.Join(", ", startScores.Select((x, k) => F($"{x}: {(games[k] == 0 ? 0 : moves[k] / (double)games[k]):0.0}")));
        output.WriteLine(F($"{played} games, {deals} deals, {deals / seconds:0} deals/s; moves a game from score {means}; mean |error| {error / Math.Max(1, updates):0.000}"));
        output.Flush();
        Array.Clear(moves);
        Array.Clear(games);
        error = 0;
        updates = 0;
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
