using System.Buffers;

namespace Tessaly.Platform;

/// <summary>
/// A copy of a list taken from a shared array pool, so that a frame pass can walk the list while the
/// code it calls adds or removes entries, without allocating each frame. Dispose returns the array.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable
{
    private readonly T[] array;
    private readonly int count;

    public Snapshot(List<T> source)
    {
        count = source.Count;
        array = ArrayPool<T>.Shared.Rent(Math.Max(count, 1));
        source.CopyTo(array);
    }

    public ReadOnlySpan<T> Items => array.AsSpan(0, count);

    public void Dispose()
    {
        Array.Clear(array, 0, count);
        ArrayPool<T>.Shared.Return(array);
    }
}
