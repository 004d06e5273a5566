/*
 * Unpacks numbers from a bit stream through one shared position, so calls must repeat the writer's
 * order with the same widths, k and counts. Bits does the actual reading and the end check.
 * ReadHigh calls it one bit at a time for the codes stored top bit first, which Golomb and Choice
 * decode.
 */
namespace Tessaly.Records;

/// <summary>Reads what <see cref="BitWriter"/> wrote; running past the end throws <see cref="ReplayFormatException"/>.</summary>
internal sealed class BitReader(ReadOnlyMemory<byte> data)
{
    private int position;

    /// <summary>Bits read so far.</summary>
    public int Position => position;

    /// <summary>Bits left to read.</summary>
    public int Remaining => (data.Length * 8) - position;

    public ulong Bits(int count)
    {
        // Checked before the loop, so a failed call leaves position unchanged.
        if (count > Remaining)
        {
            throw new ReplayFormatException("the replay ends too early");
        }
        var span = data.Span;
        ulong value = 0;
        for (var i = 0; i < count; i++)
        {
            var bit = (span[position >> 3] >> (position & 7)) & 1;
            value |= (ulong)bit << i;
            position++;
        }
        return value;
    }

    public bool Bit() => Bits(1) != 0;

    public ulong Golomb(int k)
    {
        var zeros = 0;
        while (ReadHigh(1) == 0)
        {
            zeros++;
            // Keeps length at 64 or less, so the shifted value fits a ulong.
            if (zeros > 63 - k)
            {
                throw new ReplayFormatException("a number in the replay is too long");
            }
        }
        var length = zeros + k + 1;
        // The 1 that ended the zeros is the top bit. With k = 2, 00 bits aside, 01001 gives 9, and
        // 9 − 4 = 5.
        var shifted = (1UL << (length - 1)) | ReadHigh(length - 1);
        return shifted - (1UL << k);
    }

    public long SignedGolomb(int k)
    {
        var z = Golomb(k);
        // Undoes the zig-zag: 3 becomes 1 ^ −1 = −2.
        return unchecked((long)(z >> 1) ^ -(long)(z & 1));
    }

    /// <summary>A value of 0 … <paramref name="count"/> − 1 written by <see cref="BitWriter.Choice"/>.</summary>
    public int Choice(int count)
    {
        if (count <= 1)
        {
            return 0;
        }
        var bits = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)(count - 1));
        // For count 5, bits is 3 and shortCodes 3: 0 to 2 take two bits, while 110 gives 6 − 3 =
        // 3.
        var shortCodes = (1 << bits) - count;
        var value = (int)ReadHigh(bits - 1);
        if (value < shortCodes)
        {
            return value;
        }
        return (int)((((ulong)value << 1) | ReadHigh(1)) - (ulong)shortCodes);
    }

    /// <summary>A number that must fit in an int: a larger one is a damaged replay.</summary>
    public int Int(ulong value, string what) =>
        value <= int.MaxValue ? (int)value : throw new ReplayFormatException($"the replay's {what} is out of range");

    private ulong ReadHigh(int count)
    {
        ulong value = 0;
        for (var i = 0; i < count; i++)
        {
            value = (value << 1) | Bits(1);
        }
        return value;
    }
}
