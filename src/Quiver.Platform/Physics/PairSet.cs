namespace Quiver.Platform;

/// <summary>
/// A set of shape-id pairs for the per-step contact and trigger bookkeeping: open addressing with linear
/// probing, a multiplicative hash, and a clear that only moves a generation stamp. It grows (allocating)
/// only when a step holds more pairs than ever before.
/// </summary>
internal sealed class PairSet
{
    private struct Slot
    {
        public ulong A, B;
        public uint Generation;
    }

    private Slot[] mSlots;
    private int mMask;
    private uint mGeneration = 1;

    /// <summary>Pairs in the set.</summary>
    public int Count { get; private set; }

    public PairSet(int capacity)
    {
        int size = 16;
        while (size < capacity * 2) size <<= 1;
        mSlots = new Slot[size];
        mMask = size - 1;
    }

    public void Clear()
    {
        Count = 0;
        if (++mGeneration != 0) return;
        // the stamp wrapped round: old slots could read as live again
        Array.Clear(mSlots);
        mGeneration = 1;
    }

    public bool Contains(ulong a, ulong b)
    {
        var slots = mSlots;
        for (int i = Hash(a, b) & mMask; ; i = (i + 1) & mMask)
        {
            ref var s = ref slots[i];
            if (s.Generation != mGeneration) return false;
            if (s.A == a && s.B == b) return true;
        }
    }

    /// <summary>Adds the pair; false when it was there already.</summary>
    public bool Add(ulong a, ulong b)
    {
        if ((Count + 1) * 2 > mSlots.Length) Grow();
        var slots = mSlots;
        for (int i = Hash(a, b) & mMask; ; i = (i + 1) & mMask)
        {
            ref var s = ref slots[i];
            if (s.Generation != mGeneration)
            {
                s.A = a;
                s.B = b;
                s.Generation = mGeneration;
                Count++;
                return true;
            }
            if (s.A == a && s.B == b) return false;
        }
    }

    private static int Hash(ulong a, ulong b)
    {
        ulong h = (a * 0x9E3779B97F4A7C15UL) ^ (b * 0xC2B2AE3D27D4EB4FUL);
        return (int)(h >> 32) ^ (int)h;
    }

    private void Grow()
    {
        var old = mSlots;
        uint live = mGeneration;
        mSlots = new Slot[old.Length * 2];
        mMask = mSlots.Length - 1;
        mGeneration = 1;
        Count = 0;
        foreach (ref var s in old.AsSpan())
            if (s.Generation == live) Add(s.A, s.B);
    }
}
