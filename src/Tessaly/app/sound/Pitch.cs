namespace Tessaly.App;

/// <summary>Note numbers to frequencies (equal temperament, note 69 = A at 440 Hz; 60 is middle C).</summary>
internal static class Pitch
{
    public static double Of(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);
}
