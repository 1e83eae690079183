using System.Buffers;

namespace Quiver.Platform;

/// <summary>A copy of a list in a pooled array, for a walk that may change the list; dispose it to give the array back.</summary>
internal readonly struct PooledSnapshot<T> : IDisposable where T : class
{
    public readonly T[] Items;
    public readonly int Count;

    public PooledSnapshot(List<T> source)
    {
        Count = source.Count;
        Items = Count == 0 ? Array.Empty<T>() : ArrayPool<T>.Shared.Rent(Count);
        source.CopyTo(Items);
    }

    public void Dispose()
    {
        if (Count == 0) return;
        Array.Clear(Items, 0, Count);
        ArrayPool<T>.Shared.Return(Items);
    }
}
