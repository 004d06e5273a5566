using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessaly.App;

/// <summary>
/// Sine and one-cycle wave tables read with linear interpolation. Phases are 32-bit fixed-point turns (2^32 is
/// one full cycle) so they wrap for free; accurate to about 3e-7, and many times cheaper than
/// <see cref="Math.Sin(double)"/> for the millions of samples a clip bank needs.
/// </summary>
internal static class SineTable
{
    // Entries per cycle of every table: 2^Bits.
    private const int Bits = 12;
    private const int Size = 1 << Bits;
    private const int FracBits = 32 - Bits;
    private const uint FracMask = (1u << FracBits) - 1;
    private const float FracScale = 1f / (1 << FracBits);

    /// <summary>One cycle of a plain sine.</summary>
    public static readonly float[] Sine = BuildSine();

    /// <summary>The fixed-point phase step of a frequency: <paramref name="freq"/> / <paramref name="sampleRate"/> turns.</summary>
    public static uint Step(double freq, int sampleRate) => unchecked((uint)(long)Math.Round(freq / sampleRate * 4294967296.0));

    /// <summary>A phase of <paramref name="cycles"/> turns (any finite value) in fixed point.</summary>
    public static uint Phase(double cycles) => unchecked((uint)(long)Math.Round((cycles - Math.Floor(cycles)) * 4294967296.0));

    /// <summary>
    /// The value of <paramref name="table"/> at <paramref name="phase"/>; the table must come from
    /// <see cref="Wave"/> or be <see cref="Sine"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float At(float[] table, uint phase)
    {
        // Every table here has Size + 1 entries and i is at most Size - 1, so both reads are in range; skipping
        // the bounds checks matters in loops that run millions of times.
        int i = (int)(phase >> FracBits);
        ref float slot = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(table), i);
        float a = slot;
        return a + ((Unsafe.Add(ref slot, 1) - a) * ((phase & FracMask) * FracScale));
    }

    /// <summary>sin(2π·<paramref name="cycles"/>) for any finite phase given in turns.</summary>
    public static float Sin(double cycles) => At(Sine, Phase(cycles));

    /// <summary>A rise from 0 at <paramref name="x"/> = 0 to 1 at 1 with zero slope at both ends (sin² of a quarter turn).</summary>
    public static float Smooth(double x)
    {
        float s = Sin(Math.Clamp(x, 0, 1) * 0.25);
        return s * s;
    }

    /// <summary>
    /// One cycle of whole-number harmonics, <paramref name="harmonics"/>[k] being the level of partial k + 1; only the
    /// first <paramref name="limit"/> partials are kept (those above the audible ceiling would alias).
    /// </summary>
    public static float[] Wave(float[] harmonics, int limit)
    {
        var t = new float[Size + 1];
        for (int h = 0; h < Math.Min(limit, harmonics.Length); h++)
        {
            float level = harmonics[h];
            for (int i = 0; i < t.Length; i++)
            {
                // Partial h + 1 at slot i is the sine at slot (h + 1)·i: an exact entry, no interpolation.
                t[i] += level * Sine[((h + 1) * i) & (Size - 1)];
            }
        }
        return t;
    }

    private static float[] BuildSine()
    {
        // One guard entry: the interpolation partner of the last slot.
        var t = new float[Size + 1];
        for (int i = 0; i < t.Length; i++)
        {
            t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        }
        return t;
    }
}
