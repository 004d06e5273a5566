namespace Tessaly.App;

/// <summary>
/// A mixing buffer, mono or interleaved stereo, that the sound recipes draw notes and noise into, then finish
/// into a clip. Times and lengths are in seconds. A looping buffer wraps everything drawn past its end around to
/// its start, so tails and reverb carry across the seam of the loop. In a stereo buffer each note is placed by
/// its pan, from -1 (left) through 0 (centre) to 1 (right), at equal power; a mono buffer ignores the pan.
/// </summary>
internal sealed class ClipBuilder
{
    private readonly float[] samples;
    private readonly bool loop;
    private readonly int channels;

    public ClipBuilder(int sampleRate, double seconds, bool loop = false, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        SampleRate = sampleRate;
        this.channels = channels;
        samples = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate)) * channels];
        this.loop = loop;
    }

    public int SampleRate { get; }

    /// <summary>Frames in the buffer: samples per channel.</summary>
    public int Frames => samples.Length / channels;

    // The gains of a note at `pan` in each channel: 1 in a mono buffer, equal power in a stereo one.
    private (float Left, float Right) Gains(double pan)
    {
        if (channels == 1)
        {
            return (1f, 0f);
        }
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        return ((float)Math.Cos(angle), (float)Math.Sin(angle));
    }

    private double Ceiling => Note.Ceiling(SampleRate);

    /// <summary>A tone made of whole-number harmonics, from <paramref name="start"/>: see <see cref="ToneNote"/>.</summary>
    public void Tone(double start, double freq, double length, float amp, float[]? harmonics = null,
        double attack = 0.005, double decay = double.PositiveInfinity, double release = 0.03,
        double glideFrom = 0, double glideTime = 0.05, double vibrato = 0, double vibratoRate = 5.5, double pan = 0) =>
        Draw(start, length, new ToneNote(SampleRate, channels, freq, length, amp, harmonics, attack, decay, release,
            glideFrom, glideTime, vibrato, vibratoRate, pan));

    /// <summary>A frequency-modulated bell from <paramref name="start"/>: see <see cref="BellNote"/>.</summary>
    public void Bell(double start, double freq, double length, float amp, double ratio = 2, double index = 1.5,
        double decay = 0.3, double attack = 0.002, double release = 0.05, double pan = 0) =>
        Draw(start, length, new BellNote(SampleRate, channels, freq, length, amp, ratio, index, decay, attack, release, pan));

    // Draws a note over its span, carrying on from the top of a loop when it runs past the end.
    private void Draw(double start, double length, Note note)
    {
        (int first, int count) = Span(start, length);
        int end = Math.Min(samples.Length, first + (count * channels));
        int drawn = note.Render(samples.AsSpan(first, end - first), channels);
        if (drawn < count)
        {
            note.Render(samples.AsSpan(0, (count - drawn) * channels), channels);
        }
    }

    /// <summary>
    /// Noise from a fixed seed, kept between <paramref name="lowCut"/> and <paramref name="highCut"/> Hz by gentle
    /// filters: breath, thumps and the grain of a click.
    /// </summary>
    public void Noise(double start, double length, float amp, double lowCut, double highCut, double attack = 0.001,
        double decay = 0.05, double release = 0.01, uint seed = 0x9E3779B9, double pan = 0)
    {
        (int first, int count) = Span(start, length);
        var env = new Envelope(SampleRate, ToSample(length), attack, decay, release);
        float[] buf = samples;
        double hi = OnePole(Math.Min(highCut, Ceiling));
        double lo = OnePole(lowCut);
        double a = 0, b = 0, floor = 0;
        uint state = seed == 0 ? 1 : seed;
        (float left, float right) = Gains(pan);
        int ch = channels;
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
            float v = (float)(b - floor) * env.Next() * amp;
            buf[j] += v * left;
            if (ch == 2)
            {
                buf[j + 1] += v * right;
            }
            if ((j += ch) == buf.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>Adds a small room to everything drawn so far, <paramref name="wet"/> being the level of the room; in
    /// stereo each channel has a room of slightly different size, so the tail spreads between the speakers.</summary>
    public void Reverb(float wet, float room = 0.8f, float damp = 0.3f) => Room.Apply(samples, SampleRate, loop, wet, room, damp, channels);

    /// <summary>
    /// The finished clip: direct-current offset removed, the peak scaled to <paramref name="peak"/>; a one-shot clip
    /// is eased in over its first millisecond and out over its last stretch so it starts and ends at exactly 0,
    /// while a loop is turned to begin at its quietest crossing, which keeps its seam intact: anywhere in it, or, with
    /// <paramref name="startBefore"/>, in the 50 ms before that time (so that a piece of music begins at its top).
    /// The builder is done with after this.
    /// </summary>
    public float[] Finish(float peak, double? startBefore = null)
    {
        float[] clip = loop ? CentreLoop(startBefore) : CentreOneShot();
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

    // Where a note starts in the buffer (the index of its first sample) and how many frames of it are drawn: up
    // to the end of a one-shot clip, and at most one turn round a loop.
    private (int First, int Count) Span(double start, double length)
    {
        int n = Frames;
        int first = ToSample(start);
        int count = ToSample(length);
        if (loop)
        {
            // A note may start before the top of a loop: it is heard from the end of the turn before.
            return ((((first % n) + n) % n) * channels, Math.Min(count, n));
        }
        first = Math.Min(first, n);
        return (first * channels, Math.Max(0, Math.Min(count, n - first)));
    }

    private int ToSample(double seconds) => (int)Math.Round(seconds * SampleRate);

    private double OnePole(double cutoff) => 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);

    // A first-order high-pass near 10 Hz takes out any slow offset without touching what is heard; then a
    // millisecond's ease-in and a short ease-out put the ends at exactly 0.
    private float[] CentreOneShot()
    {
        double r = 1 - (2 * Math.PI * 10 / SampleRate);
        int n = Frames;
        for (int c = 0; c < channels; c++)
        {
            double prevIn = 0, prevOut = 0;
            for (int i = c; i < samples.Length; i += channels)
            {
                double x = samples[i];
                prevOut = x - prevIn + (r * prevOut);
                prevIn = x;
                samples[i] = (float)prevOut;
            }
        }
        int fadeIn = Math.Min(n / 4, Math.Max(1, SampleRate / 1000));
        int fadeOut = Math.Min(n / 4, SampleRate * 3 / 100);
        for (int i = 0; i < fadeIn; i++)
        {
            Scale(i, SineTable.Smooth(i / (double)fadeIn));
        }
        for (int i = 0; i < fadeOut; i++)
        {
            Scale(n - 1 - i, SineTable.Smooth(i / (double)fadeOut));
        }
        return samples;
    }

    private void Scale(int frame, float gain)
    {
        for (int c = 0; c < channels; c++)
        {
            samples[(frame * channels) + c] *= gain;
        }
    }

    // Takes out each channel's mean (a filter would break the seam), then turns the loop, in place, to start
    // where two neighbouring frames are both closest to zero (within the 50 ms before `startBefore`, when given):
    // playback from the top begins quietly, and the last frame leads straight back into the first.
    private float[] CentreLoop(double? startBefore)
    {
        int n = Frames;
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int i = c; i < samples.Length; i += channels)
            {
                sum += samples[i];
            }
            float mean = (float)(sum / n);
            for (int i = c; i < samples.Length; i += channels)
            {
                samples[i] -= mean;
            }
        }
        int first = 0, count = n;
        if (startBefore is { } start)
        {
            count = Math.Clamp(SampleRate / 20, 1, n);
            first = ToSample(start) - count;
        }
        first = ((first % n) + n) % n;
        int best = first;
        float bestSum = float.MaxValue;
        float prev = Loudness((first + n - 1) % n);
        for (int k = 0; k < count; k++)
        {
            int i = (first + k) % n;
            float here = Loudness(i);
            if (here + prev < bestSum)
            {
                bestSum = here + prev;
                best = i;
            }
            prev = here;
        }
        // Frame `best` comes first: a rotation by three reversals needs no second buffer (the cut falls between
        // frames, so each frame keeps its channels in order).
        int cut = best * channels;
        samples.AsSpan(0, cut).Reverse();
        samples.AsSpan(cut).Reverse();
        samples.AsSpan().Reverse();
        return samples;
    }

    // The sum of a frame's magnitudes over its channels.
    private float Loudness(int frame)
    {
        float sum = 0;
        for (int c = 0; c < channels; c++)
        {
            sum += Math.Abs(samples[(frame * channels) + c]);
        }
        return sum;
    }
}
