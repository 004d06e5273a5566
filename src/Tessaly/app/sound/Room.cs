using System.Runtime.CompilerServices;

namespace Tessaly.App;

/// <summary>
/// A small room, one per channel: four damped feedback combs in parallel followed by two all-pass diffusers. Enough for a
/// soft tail behind chimes; not meant to model a real space.
/// </summary>
internal static class Room
{
    // Seconds of a loop's end that are run through the room first, so its tail is already ringing at the start;
    // long enough for any room here to fade below hearing.
    private const double WarmUp = 2;

    // Samples added to every delay of the second channel's room: a slightly larger room, so the two tails differ
    // and spread between the speakers instead of sitting in the middle.
    private const int StereoSpread = 23;

    /// <summary>
    /// Mixes the room's answer to <paramref name="samples"/> (<paramref name="channels"/> interleaved) into them,
    /// each channel in a room of its own. For a loop the room first hears the end of the loop, so the tail of the
    /// end rings on into the start.
    /// </summary>
    public static void Apply(float[] samples, int sampleRate, bool loop, float wet, float room, float damp, int channels = 1)
    {
        for (int c = 0; c < channels; c++)
        {
            Apply(samples, c, channels, sampleRate, loop, wet, room, damp, c * StereoSpread);
        }
    }

    private static void Apply(float[] samples, int first, int stride, int sampleRate, bool loop, float wet, float room, float damp, int spread)
    {
        var tail = new Channel(sampleRate, room, damp, spread);
        int n = samples.Length / stride;
        int warm = loop ? Math.Min(n, (int)(WarmUp * sampleRate)) : 0;
        for (int i = n - warm; i < n; i++)
        {
            tail.Process(samples[(i * stride) + first]);
        }
        for (int i = 0; i < n; i++)
        {
            int at = (i * stride) + first;
            float x = samples[at];
            samples[at] = x + (wet * tail.Process(x));
        }
    }

    /// <summary>The room of channel <paramref name="channel"/> (each a little larger than the one before).</summary>
    public static Channel For(int sampleRate, float room, float damp, int channel) => new(sampleRate, room, damp, channel * StereoSpread);

    /// <summary>One channel's room, fed a sample at a time; it rings on from one block of samples to the next.</summary>
    public sealed class Channel
    {
        private Comb c0, c1, c2, c3;
        private AllPass a0, a1;

        public Channel(int sampleRate, float room, float damp, int spread)
        {
            // Delay lengths at 44.1 kHz, mutually prime so their echoes do not pile up on one beat.
            double scale = sampleRate / 44100.0;
            c0 = new Comb((int)((1116 + spread) * scale), room, damp);
            c1 = new Comb((int)((1188 + spread) * scale), room, damp);
            c2 = new Comb((int)((1277 + spread) * scale), room, damp);
            c3 = new Comb((int)((1356 + spread) * scale), room, damp);
            a0 = new AllPass((int)((556 + spread) * scale));
            a1 = new AllPass((int)((441 + spread) * scale));
        }

        private Channel(Channel other)
        {
            (c0, c1, c2, c3) = (other.c0.Copy(), other.c1.Copy(), other.c2.Copy(), other.c3.Copy());
            (a0, a1) = (other.a0.Copy(), other.a1.Copy());
        }

        /// <summary>The room's answer to <paramref name="x"/>, ringing with everything before it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Process(float x) =>
            a1.Process(a0.Process((c0.Process(x) + c1.Process(x) + c2.Process(x) + c3.Process(x)) * 0.25f));

        /// <summary>A copy that rings on from the same point on its own.</summary>
        public Channel Copy() => new(this);
    }

    private struct Comb(int length, float feedback, float damp)
    {
        private float[] buffer = new float[Math.Max(1, length)];
        private float store;
        private int at;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Process(float x)
        {
            float y = buffer[at];
            store = (y * (1 - damp)) + (store * damp);
            buffer[at] = x + (store * feedback);
            if (++at == buffer.Length)
            {
                at = 0;
            }
            return y;
        }

        public readonly Comb Copy() => this with { buffer = (float[])buffer.Clone() };
    }

    private struct AllPass(int length)
    {
        private float[] buffer = new float[Math.Max(1, length)];
        private int at;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Process(float x)
        {
            float held = buffer[at];
            buffer[at] = x + (held * 0.5f);
            if (++at == buffer.Length)
            {
                at = 0;
            }
            return held - x;
        }

        public readonly AllPass Copy() => this with { buffer = (float[])buffer.Clone() };
    }
}
