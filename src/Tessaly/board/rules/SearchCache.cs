namespace Tessaly.Board.Rules;

/// <summary>
/// The values a deal's search found for (board, pieces left), kept for the rest of that search: an open-addressed
/// table of 2^bits slots probed 8 deep. <see cref="NewSearch"/> forgets every entry at once by moving the stamp
/// on, so a search begins with no clearing of the arrays.
/// </summary>
public sealed class SearchCache
{
    /// <summary>What <see cref="Slot"/> returns when the probe found neither the entry nor a free slot.</summary>
    public const int Full = int.MaxValue;

    private readonly int bits;
    private readonly int mask;
    private readonly ulong[] boards;
    private readonly int[] keys;
    private readonly double[] values;
    private readonly int[] stamps;
    private int stamp;

    public SearchCache(int bits)
    {
        this.bits = bits;
        mask = (1 << bits) - 1;
        boards = new ulong[1 << bits];
        keys = new int[1 << bits];
        values = new double[1 << bits];
        stamps = new int[1 << bits];
    }

    /// <summary>Forgets what earlier searches stored.</summary>
    public void NewSearch() => stamp++;

    /// <summary>
    /// −1 with the value when (board, key) is stored in this search; else the free slot to
    /// <see cref="Store"/> it in, or <see cref="Full"/>.
    /// </summary>
    public int Slot(ulong board, int key, out double value)
    {
        var h = (int)(((board * 0x9E3779B97F4A7C15UL) + (ulong)key) >> (64 - bits));
        for (var probe = 0; probe < 8; probe++)
        {
            var i = (h + probe) & mask;
            if (stamps[i] != stamp)
            {
                value = 0;
                return i;
            }

            if (boards[i] == board && keys[i] == key)
            {
                value = values[i];
                return -1;
            }
        }

        value = 0;
        return Full;
    }

    /// <summary>Keeps the value in a slot <see cref="Slot"/> gave; does nothing for −1 or <see cref="Full"/>.</summary>
    public void Store(int slot, ulong board, int key, double value)
    {
        if ((uint)slot > (uint)mask)
        {
            return;
        }

        boards[slot] = board;
        keys[slot] = key;
        values[slot] = value;
        stamps[slot] = stamp;
    }
}
