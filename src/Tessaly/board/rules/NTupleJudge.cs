using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Tessaly.Board.Rules;

/// <summary>
/// A learned worth of an 8 × 8 board: the sum, over the board's eight symmetries (turns and mirror
/// images), of a table entry per fixed group of cells (a "tuple": a row, a 3 × 3 patch …) indexed by
/// which of its cells are filled. The symmetries share the tables, so a pattern is worth the same
/// wherever the board's symmetry carries it. The worth estimates how many deals a player gets through
/// from the board (discounted); the tables are learned by temporal-difference play of the board after
/// each deal (the bench's <c>train-bot</c> verb) and shipped as <see cref="ResourceName"/>.
/// </summary>
/// <remarks>An evaluation is a few dozen bit gathers and table reads; it allocates nothing. The tables
/// may be changed in place (<see cref="Learn"/>) by one thread at a time.</remarks>
public sealed class NTupleJudge
{
    /// <summary>The embedded file with the shipped tables.</summary>
    public const string ResourceName = "Tessaly.board.rules.BoardValue.bin";

    private const uint Magic = 0x3256_544E; // "NTV2" read little-endian

    // Read on first use, once, whichever thread's bot asks first.
    private static readonly Lazy<NTupleJudge> shipped = new(LoadShipped);

    private readonly ulong[] masks;
    private readonly int[] offsets;
    private readonly float[] weights;

    /// <summary>Tables of zeros for the tuples given as cell masks (rows from the bottom, bit row × 8 + col).</summary>
    /// <exception cref="ArgumentException">No tuple, an empty one or one of more than 16 cells.</exception>
    public NTupleJudge(ReadOnlySpan<ulong> tuples)
    {
        if (tuples.IsEmpty)
        {
            throw new ArgumentException("at least one tuple is needed", nameof(tuples));
        }

        masks = tuples.ToArray();
        offsets = new int[masks.Length + 1];
        for (var t = 0; t < masks.Length; t++)
        {
            var size = BitOperations.PopCount(masks[t]);
            if (size is < 1 or > 16)
            {
                throw new ArgumentException($"tuple {t} has {size} cells (1 to 16 allowed)", nameof(tuples));
            }

            offsets[t + 1] = offsets[t] + (1 << size);
        }

        weights = new float[offsets[^1]];
    }

    /// <summary>The tuples the trainer starts from: the four rows of the lower half (the symmetries bring
    /// every row and column), the 3 × 3 patches at one of each set of places the symmetries join, and
    /// 2 × 4 patches along the walls.</summary>
    public static ulong[] StandardTuples()
    {
        var list = new List<ulong>();
        for (var r = 0; r < 4; r++)
        {
            list.Add(0xFFUL << (r * 8));
        }

        foreach (var (r, c) in new[] { (0, 0), (0, 1), (0, 2), (1, 1), (1, 2), (2, 2) })
        {
            list.Add(Patch(r, c, 3, 3));
        }

        foreach (var (r, c) in new[] { (0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2) })
        {
            list.Add(Patch(r, c, 2, 4));
        }

        return list.ToArray();
    }

    /// <summary>The cells of a <paramref name="height"/> × <paramref name="width"/> patch whose lowest,
    /// leftmost cell is (<paramref name="row"/>, <paramref name="col"/>).</summary>
    public static ulong Patch(int row, int col, int height, int width)
    {
        var mask = 0UL;
        for (var r = row; r < row + height; r++)
        {
            for (var c = col; c < col + width; c++)
            {
                mask |= 1UL << ((r * 8) + c);
            }
        }

        return mask;
    }

    /// <summary>The shipped tables, read once from the embedded file.</summary>
    public static NTupleJudge Shipped => shipped.Value;

    /// <summary>The tuples, as cell masks.</summary>
    public ReadOnlySpan<ulong> Tuples => masks;

    /// <summary>Table entries read by one evaluation.</summary>
    public int Reads => masks.Length * 8;

    /// <summary>The worth of <paramref name="board"/>.</summary>
    public double Evaluate(ulong board)
    {
        var upside = BinaryPrimitives.ReverseEndianness(board);
        var t = Transpose(board);
        var tUpside = BinaryPrimitives.ReverseEndianness(t);
        ulong v0 = board, v1 = Mirror(board), v2 = upside, v3 = Mirror(upside);
        ulong v4 = t, v5 = Mirror(t), v6 = tUpside, v7 = Mirror(tUpside);

        // One running sum per view: the eight chains of additions overlap instead of waiting on each
        // other. The entries are read unchecked: every gathered index is below 2^size, the table's length.
        float s0 = 0, s1 = 0, s2 = 0, s3 = 0, s4 = 0, s5 = 0, s6 = 0, s7 = 0;
        ref var entries = ref MemoryMarshal.GetArrayDataReference(weights);
        for (var k = 0; k < masks.Length; k++)
        {
            var mask = masks[k];
            ref var table = ref Unsafe.Add(ref entries, offsets[k]);
            s0 += Unsafe.Add(ref table, (nint)Gather(v0, mask));
            s1 += Unsafe.Add(ref table, (nint)Gather(v1, mask));
            s2 += Unsafe.Add(ref table, (nint)Gather(v2, mask));
            s3 += Unsafe.Add(ref table, (nint)Gather(v3, mask));
            s4 += Unsafe.Add(ref table, (nint)Gather(v4, mask));
            s5 += Unsafe.Add(ref table, (nint)Gather(v5, mask));
            s6 += Unsafe.Add(ref table, (nint)Gather(v6, mask));
            s7 += Unsafe.Add(ref table, (nint)Gather(v7, mask));
        }

        return ((s0 + s1) + (s2 + s3)) + ((s4 + s5) + (s6 + s7));
    }

    /// <summary>Moves the worth of <paramref name="board"/> by <paramref name="step"/> in all, shared
    /// evenly among the entries it reads.</summary>
    public void Learn(ulong board, double step)
    {
        Span<ulong> views = stackalloc ulong[8];
        Views(board, views);
        var each = (float)(step / Reads);
        for (var t = 0; t < masks.Length; t++)
        {
            var mask = masks[t];
            var at = offsets[t];
            for (var s = 0; s < 8; s++)
            {
                weights[at + (int)Gather(views[s], mask)] += each;
            }
        }
    }

    /// <summary>Writes the tuples and the tables (deflated), each entry rounded to a half-precision
    /// number; the tables in memory are rounded the same way, so they stay worth what they read back as.</summary>
    public void Save(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var deflate = new DeflateStream(stream, CompressionLevel.SmallestSize, leaveOpen: true);
        Span<byte> word = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(word, Magic);
        deflate.Write(word[..4]);
        BinaryPrimitives.WriteInt32LittleEndian(word, masks.Length);
        deflate.Write(word[..4]);
        foreach (var mask in masks)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(word, mask);
            deflate.Write(word);
        }

        for (var i = 0; i < weights.Length; i++)
        {
            var half = (Half)weights[i];
            weights[i] = (float)half;
            BinaryPrimitives.WriteHalfLittleEndian(word, half);
            deflate.Write(word[..2]);
        }
    }

    /// <summary>Reads tables written by <see cref="Save"/>.</summary>
    /// <exception cref="InvalidDataException">The stream does not hold such tables.</exception>
    public static NTupleJudge Load(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var deflate = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true);
        Span<byte> word = stackalloc byte[8];
        Read(deflate, word[..4]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(word) != Magic)
        {
            throw new InvalidDataException("not a board worth table");
        }

        Read(deflate, word[..4]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(word);
        if (count is < 1 or > 256)
        {
            throw new InvalidDataException($"board worth table with {count} tuples");
        }

        var tuples = new ulong[count];
        for (var t = 0; t < count; t++)
        {
            Read(deflate, word);
            tuples[t] = BinaryPrimitives.ReadUInt64LittleEndian(word);
        }

        NTupleJudge judge;
        try
        {
            judge = new NTupleJudge(tuples);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException(e.Message, e);
        }

        for (var i = 0; i < judge.weights.Length; i++)
        {
            Read(deflate, word[..2]);
            judge.weights[i] = (float)BinaryPrimitives.ReadHalfLittleEndian(word);
        }

        return judge;
    }

    private static void Read(Stream stream, Span<byte> into)
    {
        stream.ReadExactly(into);
    }

    private static NTupleJudge LoadShipped()
    {
        using var stream = typeof(NTupleJudge).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"embedded {ResourceName} is missing");
        return Load(stream);
    }

    // The board under its eight symmetries: itself, mirrored left to right, upside down, both, and the
    // same four of its transpose.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Views(ulong board, Span<ulong> views)
    {
        var upside = BinaryPrimitives.ReverseEndianness(board);
        views[0] = board;
        views[1] = Mirror(board);
        views[2] = upside;
        views[3] = Mirror(upside);
        var t = Transpose(board);
        var tUpside = BinaryPrimitives.ReverseEndianness(t);
        views[4] = t;
        views[5] = Mirror(t);
        views[6] = tUpside;
        views[7] = Mirror(tUpside);
    }

    /// <summary>Columns reversed within each row.</summary>
    internal static ulong Mirror(ulong b)
    {
        b = ((b >> 1) & 0x5555555555555555UL) | ((b & 0x5555555555555555UL) << 1);
        b = ((b >> 2) & 0x3333333333333333UL) | ((b & 0x3333333333333333UL) << 2);
        return ((b >> 4) & 0x0F0F0F0F0F0F0F0FUL) | ((b & 0x0F0F0F0F0F0F0F0FUL) << 4);
    }

    /// <summary>Cell (r, c) moved to (c, r).</summary>
    internal static ulong Transpose(ulong b)
    {
        var t = (b ^ (b >> 7)) & 0x00AA00AA00AA00AAUL;
        b ^= t ^ (t << 7);
        t = (b ^ (b >> 14)) & 0x0000CCCC0000CCCCUL;
        b ^= t ^ (t << 14);
        t = (b ^ (b >> 28)) & 0x00000000F0F0F0F0UL;
        return b ^ t ^ (t << 28);
    }

    // The bits of value under mask, packed low in ascending order.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Gather(ulong value, ulong mask)
    {
        if (Bmi2.X64.IsSupported)
        {
            return Bmi2.X64.ParallelBitExtract(value, mask);
        }

        var result = 0UL;
        var bit = 1UL;
        while (mask != 0)
        {
            var low = mask & (~mask + 1);
            if ((value & low) != 0)
            {
                result |= bit;
            }

            bit <<= 1;
            mask &= mask - 1;
        }

        return result;
    }
}
