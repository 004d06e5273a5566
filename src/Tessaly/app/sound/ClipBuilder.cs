namespace Tessaly.App;

/// <summary>
/// A mono mixing buffer that the sound recipes draw notes and noise into, then finish into a clip. Times and
/// lengths are in seconds. A looping buffer wraps everything drawn past its end around to its start, so tails and
/// reverb carry across the seam of the loop.
/// </summary>
internal sealed class ClipBuilder
{
    private readonly float[] samples;
    private readonly bool loop;

    public ClipBuilder(int sampleRate, double seconds, bool loop = false)
    {
        SampleRate = sampleRate;
        samples = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
        this.loop = loop;
    }

    public int SampleRate { get; }

    // Partials above this are left out rather than folded back as harsh aliases.
    private double Ceiling => 0.45 * SampleRate;

    /// <summary>
    /// A tone made of whole-number harmonics (<paramref name="harmonics"/>[k] is the level of partial k + 1; a
    /// pure sine when null). <paramref name="glideFrom"/>, when positive, is the starting pitch, which slides to
    /// <paramref name="freq"/> with time constant <paramref name="glideTime"/>. <paramref name="vibrato"/> is the
    /// depth of a pitch wobble as a fraction of the pitch, easing in over its first cycle.
    /// </summary>
    public void Tone(double start, double freq, double length, float amp, float[]? harmonics = null,
        double attack = 0.005, double decay = double.PositiveInfinity, double release = 0.03,
        double glideFrom = 0, double glideTime = 0.05, double vibrato = 0, double vibratoRate = 5.5)
    {
        double top = Math.Max(freq, glideFrom) * (1 + vibrato);
        float[] wave = harmonics is null ? SineTable.Sine : SineTable.Wave(harmonics, (int)(Ceiling / top));
        (int first, int count) = Span(start, length);
        var env = new Envelope(SampleRate, ToSample(length), attack, decay, release);
        float[] buf = samples;
        double toStep = 4294967296.0 / SampleRate;
        double glide = glideFrom > 0 ? glideFrom - freq : 0;
        double glideFactor = glideFrom > 0 ? Math.Exp(-1.0 / (glideTime * SampleRate)) : 0;
        bool bending = glideFrom > 0 || vibrato > 0;
        // Glide and vibrato move slowly next to the waveform, so the pitch is worked out once per small block.
        const int block = 8;
        double blockGlide = Math.Pow(glideFactor, block);
        uint vibStep = SineTable.Step(vibratoRate * block, SampleRate);
        double vibRamp = vibratoRate / SampleRate;
        uint step = unchecked((uint)(long)(freq * toStep));
        uint phase = 0, vibAt = 0;
        int j = first;
        for (int k = 0; k < count; k++)
        {
            if (bending && k % block == 0)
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
            buf[j] += SineTable.At(wave, phase) * env.Next() * amp;
            phase += step;
            if (++j == buf.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>
    /// A chord held through the whole buffer: note i at <paramref name="freqs"/>[i] and level
    /// <paramref name="levels"/>[i], all with the same <paramref name="harmonics"/>; the chord as a whole fades fully
    /// in and out along a cosine of <paramref name="swellRate"/> Hz that peaks at <paramref name="swellPhase"/> turns.
    /// For a seamless loop, give frequencies and rate that fit whole cycles into the buffer.
    /// </summary>
    public void Pad(double[] freqs, float[] levels, float[] harmonics, double swellRate, double swellPhase)
    {
        int voices = freqs.Length;
        float[] wave = SineTable.Wave(harmonics, (int)(Ceiling / freqs.Max()));
        var steps = new uint[voices];
        var phases = new uint[voices];
        for (int v = 0; v < voices; v++)
        {
            steps[v] = SineTable.Step(freqs[v], SampleRate);
        }
        uint swellStep = SineTable.Step(swellRate, SampleRate);
        uint swellAt = SineTable.Phase(swellPhase + 0.25);
        float[] buf = samples;
        for (int j = 0; j < buf.Length; j++)
        {
            // The notes share one fade, so it is worked out once per sample for the whole chord.
            float sum = 0;
            for (int v = 0; v < voices; v++)
            {
                sum += levels[v] * SineTable.At(wave, phases[v]);
                phases[v] += steps[v];
            }
            buf[j] += sum * 0.5f * (1 + SineTable.At(SineTable.Sine, swellAt));
            swellAt += swellStep;
        }
    }

    /// <summary>
    /// A frequency-modulated bell: a carrier at <paramref name="freq"/> modulated at <paramref name="ratio"/> times
    /// that. The modulation <paramref name="index"/> fades faster than the level, so the strike is bright and the
    /// ring mellows, as a struck bar does.
    /// </summary>
    public void Bell(double start, double freq, double length, float amp, double ratio = 2, double index = 1.5,
        double decay = 0.3, double attack = 0.002, double release = 0.05)
    {
        if (freq >= Ceiling)
        {
            return;
        }
        (int first, int count) = Span(start, length);
        var env = new Envelope(SampleRate, ToSample(length), attack, decay, release);
        float[] buf = samples;
        float[] sine = SineTable.Sine;
        // The modulation depth in fixed-point turns: index radians is index / 2π of a turn. Single precision is
        // ample for a phase offset and keeps the loop cheap.
        float depth = (float)(index / (2 * Math.PI) * 4294967296.0);
        float depthFactor = (float)Math.Exp(-1.0 / (decay * 0.35 * SampleRate));
        uint carrierStep = SineTable.Step(freq, SampleRate);
        uint modStep = SineTable.Step(freq * ratio, SampleRate);
        uint carrier = 0, mod = 0;
        int j = first;
        for (int k = 0; k < count; k++)
        {
            uint offset = unchecked((uint)(long)(depth * SineTable.At(sine, mod)));
            depth *= depthFactor;
            buf[j] += SineTable.At(sine, carrier + offset) * env.Next() * amp;
            carrier += carrierStep;
            mod += modStep;
            if (++j == buf.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>
    /// Noise from a fixed seed, kept between <paramref name="lowCut"/> and <paramref name="highCut"/> Hz by gentle
    /// filters: breath, thumps and the grain of a click.
    /// </summary>
    public void Noise(double start, double length, float amp, double lowCut, double highCut, double attack = 0.001,
        double decay = 0.05, double release = 0.01, uint seed = 0x9E3779B9)
    {
        (int first, int count) = Span(start, length);
        var env = new Envelope(SampleRate, ToSample(length), attack, decay, release);
        float[] buf = samples;
        double hi = OnePole(Math.Min(highCut, Ceiling));
        double lo = OnePole(lowCut);
        double a = 0, b = 0, floor = 0;
        uint state = seed == 0 ? 1 : seed;
        int j = first;
        for (int k = 0; k < count; k++)
        {
            // xorshift32: cheap, fixed, the same noise on every run.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            double white = (state * (2.0 / uint.MaxValue)) - 1;
            a += hi * (white - a);
            b += hi * (a - b);
            floor += lo * (b - floor);
            buf[j] += (float)(b - floor) * env.Next() * amp;
            if (++j == buf.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>Adds a small room to everything drawn so far, <paramref name="wet"/> being the level of the room.</summary>
    public void Reverb(float wet, float room = 0.8f, float damp = 0.3f) => Room.Apply(samples, SampleRate, loop, wet, room, damp);

    /// <summary>
    /// The finished clip: direct-current offset removed, the peak scaled to <paramref name="peak"/>; a one-shot clip
    /// is eased in over its first millisecond and out over its last stretch so it starts and ends at exactly 0,
    /// while a loop is turned to begin at its quietest crossing, which keeps its seam intact. The builder is done
    /// with after this.
    /// </summary>
    public float[] Finish(float peak)
    {
        float[] clip = loop ? CentreLoop() : CentreOneShot();
        float max = 0;
        foreach (float s in clip)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        if (max > 0)
        {
            float scale = peak / max;
            for (int i = 0; i < clip.Length; i++)
            {
                clip[i] *= scale;
            }
        }
        return clip;
    }

    // Where a note starts in the buffer and how many of its samples are drawn: up to the end of a one-shot clip,
    // and at most one turn round a loop.
    private (int First, int Count) Span(double start, double length)
    {
        int n = samples.Length;
        int first = ToSample(start);
        int count = ToSample(length);
        if (loop)
        {
            return (first % n, Math.Min(count, n));
        }
        return (first, Math.Max(0, Math.Min(count, n - first)));
    }

    private int ToSample(double seconds) => (int)Math.Round(seconds * SampleRate);

    private double OnePole(double cutoff) => 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);

    // A first-order high-pass near 10 Hz takes out any slow offset without touching what is heard; then a
    // millisecond's ease-in and a short ease-out put the ends at exactly 0.
    private float[] CentreOneShot()
    {
        double r = 1 - (2 * Math.PI * 10 / SampleRate);
        double prevIn = 0, prevOut = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            prevOut = x - prevIn + (r * prevOut);
            prevIn = x;
            samples[i] = (float)prevOut;
        }
        int fadeIn = Math.Min(samples.Length / 4, Math.Max(1, SampleRate / 1000));
        int fadeOut = Math.Min(samples.Length / 4, SampleRate * 3 / 100);
        for (int i = 0; i < fadeIn; i++)
        {
            samples[i] *= SineTable.Smooth(i / (double)fadeIn);
        }
        for (int i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= SineTable.Smooth(i / (double)fadeOut);
        }
        return samples;
    }

    // Takes out the loop's mean (a filter would break the seam), then turns the loop to start where two
    // neighbouring samples are both closest to zero: playback from the top begins silently, and the last sample
    // leads straight back into the first.
    private float[] CentreLoop()
    {
        int n = samples.Length;
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s;
        }
        float mean = (float)(sum / n);
        int best = 0;
        float bestSum = float.MaxValue;
        float prev = Math.Abs(samples[n - 1] - mean);
        for (int i = 0; i < n; i++)
        {
            float here = Math.Abs(samples[i] - mean);
            if (here + prev < bestSum)
            {
                bestSum = here + prev;
                best = i;
            }
            prev = here;
        }
        var turned = new float[n];
        for (int i = 0, from = best; i < n; i++)
        {
            turned[i] = samples[from] - mean;
            if (++from == n)
            {
                from = 0;
            }
        }
        return turned;
    }
}
