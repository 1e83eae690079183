namespace Quiver.Platform;

/// <summary>
/// The index layout of a widget draw call: quads of four vertices as two triangles, in 16-bit indices. One
/// index buffer serves at most <see cref="QuadsPerDraw"/> quads (65,536 vertices); a longer call draws in
/// runs of that many, each with the vertex attributes pointed at its first vertex.
/// </summary>
internal static class UIQuadIndices
{
    public const int QuadsPerDraw = 65536 / 4;

    /// <summary>The vertex capacity to allocate for <paramref name="vertices"/>: doubled from 64 (or the old capacity), never short.</summary>
    public static int VertexCapacity(int vertices, int oldCapacity)
    {
        int cap = Math.Max(64, oldCapacity);
        while (cap < vertices) cap *= 2;
        return cap;
    }

    /// <summary>The index buffer for a call of up to <paramref name="quads"/> quads (no more than one run's worth).</summary>
    public static ushort[] Indices(int quads)
    {
        int n = Math.Min(quads, QuadsPerDraw);
        var idx = new ushort[n * 6];
        for (int q = 0; q < n; q++)
        {
            int v = q * 4, at = q * 6;
            idx[at] = (ushort)v; idx[at + 1] = (ushort)(v + 1); idx[at + 2] = (ushort)(v + 2);
            idx[at + 3] = (ushort)v; idx[at + 4] = (ushort)(v + 2); idx[at + 5] = (ushort)(v + 3);
        }
        return idx;
    }

    /// <summary>The indices the run starting at quad <paramref name="first"/> of <paramref name="quads"/> draws.</summary>
    public static int IndexCount(int quads, int first) => Math.Clamp(quads - first, 0, QuadsPerDraw) * 6;
}
