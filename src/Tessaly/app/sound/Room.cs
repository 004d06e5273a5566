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
        // Delay lengths at 44.1 kHz, mutually prime so their echoes do not pile up on one beat.
        double scale = sampleRate / 44100.0;
        var c0 = new Comb((int)((1116 + spread) * scale), room, damp);
        var c1 = new Comb((int)((1188 + spread) * scale), room, damp);
        var c2 = new Comb((int)((1277 + spread) * scale), room, damp);
        var c3 = new Comb((int)((1356 + spread) * scale), room, damp);
        var a0 = new AllPass((int)((556 + spread) * scale));
        var a1 = new AllPass((int)((441 + spread) * scale));
        int n = samples.Length / stride;
        int warm = loop ? Math.Min(n, (int)(WarmUp * sampleRate)) : 0;
        for (int i = n - warm; i < n; i++)
        {
            float x = samples[(i * stride) + first];
            a1.Process(a0.Process((c0.Process(x) + c1.Process(x) + c2.Process(x) + c3.Process(x)) * 0.25f));
        }
        for (int i = 0; i < n; i++)
        {
            int at = (i * stride) + first;
            float x = samples[at];
            float o = a1.Process(a0.Process((c0.Process(x) + c1.Process(x) + c2.Process(x) + c3.Process(x)) * 0.25f));
            samples[at] = x + (wet * o);
        }
    }

    private struct Comb(int length, float feedback, float damp)
    {
        private readonly float[] buffer = new float[Math.Max(1, length)];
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
    }

    private struct AllPass(int length)
    {
        private readonly float[] buffer = new float[Math.Max(1, length)];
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
    }
}
