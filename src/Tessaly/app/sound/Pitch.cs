namespace Tessaly.App;

/// <summary>Note numbers to frequencies (equal temperament, note 69 = A at 440 Hz; 60 is middle C).</summary>
internal static class Pitch
{
    public static double Of(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>
    /// The frequency nearest to <paramref name="freq"/> that fits a whole number of cycles into
    /// <paramref name="period"/> seconds, so a loop of that length joins its start without a jump.
    /// </summary>
    public static double Periodic(double freq, double period) => Math.Max(1, Math.Round(freq * period)) / period;
}
