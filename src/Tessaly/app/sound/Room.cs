using System.Runtime.CompilerServices;

namespace Tessaly.App;

/// <summary>
/// A small mono room: four damped feedback combs in parallel followed by two all-pass diffusers. Enough for a
/// soft tail behind chimes; not meant to model a real space.
/// </summary>
internal static class Room
{
    // Seconds of a loop's end that are run through the room first, so its tail is already ringing at the start;
    // long enough for any room here to fade below hearing.
    private const double WarmUp = 2;

    /// <summary>
    /// Mixes the room's answer to <paramref name="samples"/> into them. For a loop the room first hears the end of
    /// the loop, so the tail of the end rings on into the start.
    /// </summary>
    public static void Apply(float[] samples, int sampleRate, bool loop, float wet, float room, float damp)
    {
        // Delay lengths at 44.1 kHz, mutually prime so their echoes do not pile up on one beat.
        double scale = sampleRate / 44100.0;
        var c0 = new Comb((int)(1116 * scale), room, damp);
        var c1 = new Comb((int)(1188 * scale), room, damp);
        var c2 = new Comb((int)(1277 * scale), room, damp);
        var c3 = new Comb((int)(1356 * scale), room, damp);
        var a0 = new AllPass((int)(556 * scale));
        var a1 = new AllPass((int)(441 * scale));
        int n = samples.Length;
        int warm = loop ? Math.Min(n, (int)(WarmUp * sampleRate)) : 0;
        for (int i = n - warm; i < n; i++)
        {
            float x = samples[i];
            a1.Process(a0.Process((c0.Process(x) + c1.Process(x) + c2.Process(x) + c3.Process(x)) * 0.25f));
        }
        for (int i = 0; i < n; i++)
        {
            float x = samples[i];
            float o = a1.Process(a0.Process((c0.Process(x) + c1.Process(x) + c2.Process(x) + c3.Process(x)) * 0.25f));
            samples[i] = x + (wet * o);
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
