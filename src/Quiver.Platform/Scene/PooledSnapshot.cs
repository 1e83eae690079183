namespace Quiver.Platform;

/// <summary>A copy of a list in a pooled array, for a walk that may change the list; dispose it to give the array back.</summary>
internal readonly struct PooledSnapshot<T> : IDisposable where T : class
{
    public readonly T[] Items;
    public readonly int Count;

    public PooledSnapshot(List<T> source)
    {
        Count = source.Count;
        Items = Count == 0 ? Array.Empty<T>() : SnapshotArrays<T>.Rent(Count);
        source.CopyTo(Items);
    }

    public void Dispose()
    {
        if (Count == 0) return;
        Array.Clear(Items, 0, Count);
        SnapshotArrays<T>.Return(Items);
    }
}

/// <summary>
/// The calling thread's spare snapshot arrays. Walks nest (a tree's activation holds one per level), and the
/// shared array pool keeps only one array per size on each thread: the rest would sit in stores that every
/// thread takes from and that a full collection empties, so a steady walk would allocate whenever another
/// thread had taken them. These spares are the thread's own and are kept.
/// </summary>
internal static class SnapshotArrays<T> where T : class
{
    private const int MaxSpares = 64;

    [ThreadStatic] private static T[][]? tSpares;
    [ThreadStatic] private static int tCount;

    public static T[] Rent(int length)
    {
        var spares = tSpares;
        for (int i = tCount - 1; i >= 0; i--)
        {
            var a = spares![i];
            if (a.Length < length) continue;
            spares[i] = spares[--tCount];
            spares[tCount] = null!;
            return a;
        }
        return new T[Math.Max(8, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)length))];
    }

    public static void Return(T[] array)
    {
        var spares = tSpares ??= new T[8][];
        if (tCount == spares.Length)
        {
            if (tCount == MaxSpares) return;
            Array.Resize(ref tSpares, tCount * 2);
            spares = tSpares;
        }
        spares[tCount++] = array;
    }
}
