namespace Quiver;

/// <summary>Counter arithmetic that stops at the type's bounds instead of wrapping.</summary>
internal static class Saturating
{
    public static int Add(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);

    public static uint Add(uint a, long b) => (uint)Math.Clamp(a + b, 0L, uint.MaxValue);

    public static int ToInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>v kept within [lo, hi]; when hi is below lo the result is lo (never throws).</summary>
    public static int Clamp(int v, int lo, int hi) => Math.Max(lo, Math.Min(v, hi));
}
