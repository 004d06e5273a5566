namespace Tessaly.Records;

/// <summary>Writes values bit by bit, lowest bit first, into bytes; the replay's packing.</summary>
internal sealed class BitWriter
{
    private readonly List<byte> bytes = new(256);
    private ulong pending;
    private int pendingBits;

    /// <summary>Writes the low <paramref name="count"/> bits of <paramref name="value"/> (0 … 64).</summary>
    public void Bits(ulong value, int count)
    {
        for (var i = 0; i < count; i++)
        {
            pending |= ((value >> i) & 1UL) << pendingBits;
            pendingBits++;
            if (pendingBits == 8)
            {
                bytes.Add((byte)pending);
                pending = 0;
                pendingBits = 0;
            }
        }
    }

    public void Bit(bool value) => Bits(value ? 1UL : 0UL, 1);

    /// <summary>
    /// An exponential-Golomb code of order <paramref name="k"/>: small values (below 2^k) take k + 1 bits,
    /// and each doubling beyond costs two more.
    /// </summary>
    public void Golomb(ulong value, int k)
    {
        // value + 2^k written as: (its bit length − k − 1) zeros, then its bits from the top.
        var shifted = value + (1UL << k);
        if (shifted < value)
        {
            // 2^64 and above: the largest values take the longest code of a 64-bit reader.
            throw new ArgumentOutOfRangeException(nameof(value), value, "too large for the code");
        }
        var length = 64 - System.Numerics.BitOperations.LeadingZeroCount(shifted);
        Bits(0, length - k - 1);
        for (var i = length - 1; i >= 0; i--)
        {
            Bits((shifted >> i) & 1UL, 1);
        }
    }

    /// <summary>A signed value as zig-zag (0, −1, 1, −2, …) in an exponential-Golomb code.</summary>
    public void SignedGolomb(long value, int k) => Golomb(unchecked((ulong)((value << 1) ^ (value >> 63))), k);

    /// <summary>A value of 0 … <paramref name="count"/> − 1 in the fewest whole bits with truncated binary:
    /// nothing at all for a single choice.</summary>
    public void Choice(int value, int count)
    {
        if (count <= 1)
        {
            return;
        }
        var bits = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)(count - 1));
        var shortCodes = (1 << bits) - count;
        if (value < shortCodes)
        {
            WriteHigh((ulong)value, bits - 1);
        }
        else
        {
            WriteHigh((ulong)(value + shortCodes), bits);
        }
    }

    /// <summary>The bytes written so far; a partial last byte is padded with zero bits.</summary>
    public byte[] ToArray()
    {
        var result = new byte[bytes.Count + (pendingBits > 0 ? 1 : 0)];
        bytes.CopyTo(result);
        if (pendingBits > 0)
        {
            result[^1] = (byte)pending;
        }
        return result;
    }

    private void WriteHigh(ulong value, int count)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            Bits((value >> i) & 1UL, 1);
        }
    }
}
