namespace Tessaly.App;

/// <summary>
/// One note being drawn: its waveform, envelope and place between the speakers, and how far it has got. A note is
/// drawn in one go into a clip, or a block at a time into music that is made as it plays; either way the samples
/// are the same, since everything that moves (phase, envelope, glide, vibrato) is carried from one block to the
/// next.
/// </summary>
internal abstract class Note
{
    private readonly float left;
    private readonly float right;

    protected Note(int frames, double pan, int channels)
    {
        Remaining = Math.Max(0, frames);
        (left, right) = Gains(pan, channels);
    }

    /// <summary>Frames still to draw.</summary>
    public int Remaining { get; private set; }

    /// <summary>Adds the next frames of the note to <paramref name="into"/> (interleaved, <paramref name="channels"/>
    /// of them): as many as fit or as are left. Returns how many it drew.</summary>
    public int Render(Span<float> into, int channels)
    {
        int count = Math.Min(Remaining, into.Length / channels);
        for (int k = 0, j = 0; k < count; k++, j += channels)
        {
            float v = Next();
            into[j] += v * left;
            if (channels == 2)
            {
                into[j + 1] += v * right;
            }
        }
        Remaining -= count;
        return count;
    }

    /// <summary>A copy that goes on from the same point on its own.</summary>
    public Note Copy() => (Note)MemberwiseClone();

    // The next sample, before its pan.
    protected abstract float Next();

    // The gains of a note at `pan` in each channel: 1 in mono, equal power in stereo.
    private static (float Left, float Right) Gains(double pan, int channels)
    {
        if (channels == 1)
        {
            return (1f, 0f);
        }
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        return ((float)Math.Cos(angle), (float)Math.Sin(angle));
    }

    /// <summary>Partials above this are left out rather than folded back as harsh aliases.</summary>
    public static double Ceiling(int sampleRate) => 0.45 * sampleRate;

    public static int ToSample(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);
}

/// <summary>
/// A tone made of whole-number harmonics (<c>harmonics[k]</c> is the level of partial k + 1; a pure sine when
/// null). <c>glideFrom</c>, when positive, is the starting pitch, which slides to <c>freq</c> with time constant
/// <c>glideTime</c>. <c>vibrato</c> is the depth of a pitch wobble as a fraction of the pitch, easing in over its
/// first cycle.
/// </summary>
internal sealed class ToneNote : Note
{
    // Glide and vibrato move slowly next to the waveform, so the pitch is worked out once per small block.
    private const int Block = 8;

    private readonly float[] wave;
    private readonly float amp;
    private readonly double freq;
    private readonly double toStep;
    private readonly double blockGlide;
    private readonly double vibrato;
    private readonly uint vibStep;
    private readonly double vibRamp;
    private readonly bool bending;
    private Envelope env;
    private double glide;
    private uint step;
    private uint phase;
    private uint vibAt;
    private int k;

    public ToneNote(int sampleRate, int channels, double freq, double length, float amp, float[]? harmonics = null,
        double attack = 0.005, double decay = double.PositiveInfinity, double release = 0.03,
        double glideFrom = 0, double glideTime = 0.05, double vibrato = 0, double vibratoRate = 5.5, double pan = 0,
        Dictionary<(float[], int), float[]>? tables = null)
        : base(ToSample(length, sampleRate), pan, channels)
    {
        double top = Math.Max(freq, glideFrom) * (1 + vibrato);
        wave = harmonics is null ? SineTable.Sine : Table(harmonics, (int)(Ceiling(sampleRate) / top), tables);
        env = new Envelope(sampleRate, ToSample(length, sampleRate), attack, decay, release);
        this.amp = amp;
        this.freq = freq;
        this.vibrato = vibrato;
        toStep = 4294967296.0 / sampleRate;
        glide = glideFrom > 0 ? glideFrom - freq : 0;
        double glideFactor = glideFrom > 0 ? Math.Exp(-1.0 / (glideTime * sampleRate)) : 0;
        bending = glideFrom > 0 || vibrato > 0;
        blockGlide = Math.Pow(glideFactor, Block);
        vibStep = SineTable.Step(vibratoRate * Block, sampleRate);
        vibRamp = vibratoRate / sampleRate;
        step = unchecked((uint)(long)(freq * toStep));
    }

    // The waveform, shared through `tables` (when given) by every note of the same harmonics and partials.
    private static float[] Table(float[] harmonics, int limit, Dictionary<(float[], int), float[]>? tables)
    {
        var key = (harmonics, Math.Min(limit, harmonics.Length));
        if (tables is null || !tables.TryGetValue(key, out var table))
        {
            table = SineTable.Wave(harmonics, limit);
            tables?.Add(key, table);
        }
        return table;
    }

    protected override float Next()
    {
        if (bending && k % Block == 0)
        {
            double f = freq + glide;
            glide *= blockGlide;
            if (vibrato > 0)
            {
                // The vibrato eases in over its first cycle so the note starts on pitch.
                f *= 1 + (vibrato * Math.Min(1, k * vibRamp) * SineTable.At(SineTable.Sine, vibAt));
                vibAt += vibStep;
            }
            step = unchecked((uint)(long)(f * toStep));
        }
        k++;
        float v = SineTable.At(wave, phase) * env.Next() * amp;
        phase += step;
        return v;
    }
}

/// <summary>
/// A frequency-modulated bell: a carrier at <c>freq</c> modulated at <c>ratio</c> times that. The modulation
/// <c>index</c> fades faster than the level, so the strike is bright and the ring mellows, as a struck bar does.
/// A bell at or above the rate's ceiling is silent (it has no frames).
/// </summary>
internal sealed class BellNote : Note
{
    private readonly float amp;
    private readonly float depthFactor;
    private readonly uint carrierStep;
    private readonly uint modStep;
    private Envelope env;
    private float depth;
    private uint carrier;
    private uint mod;

    public BellNote(int sampleRate, int channels, double freq, double length, float amp, double ratio = 2, double index = 1.5,
        double decay = 0.3, double attack = 0.002, double release = 0.05, double pan = 0)
        : base(freq >= Ceiling(sampleRate) ? 0 : ToSample(length, sampleRate), pan, channels)
    {
        env = new Envelope(sampleRate, ToSample(length, sampleRate), attack, decay, release);
        this.amp = amp;
        // The modulation depth in fixed-point turns: index radians is index / 2π of a turn. Single precision is
        // ample for a phase offset and keeps the loop cheap.
        depth = (float)(index / (2 * Math.PI) * 4294967296.0);
        depthFactor = (float)Math.Exp(-1.0 / (decay * 0.35 * sampleRate));
        carrierStep = SineTable.Step(freq, sampleRate);
        modStep = SineTable.Step(freq * ratio, sampleRate);
    }

    protected override float Next()
    {
        uint offset = unchecked((uint)(long)(depth * SineTable.At(SineTable.Sine, mod)));
        depth *= depthFactor;
        float v = SineTable.At(SineTable.Sine, carrier + offset) * env.Next() * amp;
        carrier += carrierStep;
        mod += modStep;
        return v;
    }
}
