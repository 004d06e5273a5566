namespace Tessaly.App;

/// <summary>
/// The loudness of one note, sample by sample: a smooth rise over the attack, an exponential decay, and a smooth
/// fall to zero over the release at the note's end. The first value is exactly 0 and the last is 0, so a note
/// never starts or stops with a click.
/// </summary>
internal struct Envelope
{
    // A quarter turn in fixed-point phase: the rise of sin² from 0 to 1.
    private const double Quarter = 1u << 30;

    private readonly int total;
    private readonly int attack;
    private readonly int release;
    private readonly uint attackStep;
    private readonly uint releaseStep;
    private readonly double factor;
    private double level;
    private int n;

    /// <param name="sampleRate">Samples per second.</param>
    /// <param name="total">Length of the note in samples.</param>
    /// <param name="attackSeconds">Rise time; 0 starts at full level.</param>
    /// <param name="decaySeconds">Time for the level to fall to 1/e; infinity holds it.</param>
    /// <param name="releaseSeconds">Fade-out at the end of the note; 0 stops at the held level.</param>
    public Envelope(int sampleRate, int total, double attackSeconds, double decaySeconds, double releaseSeconds)
    {
        this.total = total;
        attack = Math.Min(total, (int)(attackSeconds * sampleRate));
        release = Math.Min(total - attack, (int)(releaseSeconds * sampleRate));
        attackStep = attack > 0 ? (uint)(Quarter / attack) : 0;
        releaseStep = release > 0 ? (uint)(Quarter / release) : 0;
        factor = double.IsPositiveInfinity(decaySeconds) ? 1 : Math.Exp(-1 / (decaySeconds * sampleRate));
        level = 1;
        n = 0;
    }

    /// <summary>The level of the next sample.</summary>
    public float Next()
    {
        float g = (float)level;
        level *= factor;
        if (n < attack)
        {
            float s = SineTable.At(SineTable.Sine, (uint)n * attackStep);
            g *= s * s;
        }
        int left = total - 1 - n;
        if (left < release)
        {
            float s = SineTable.At(SineTable.Sine, (uint)left * releaseStep);
            g *= s * s;
        }
        n++;
        return g;
    }
}
