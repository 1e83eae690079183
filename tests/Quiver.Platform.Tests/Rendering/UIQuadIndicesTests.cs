namespace Quiver.Platform.Tests.Rendering;

/// <summary>A widget draw call's 16-bit index runs stay inside their index buffer and their vertices.</summary>
public sealed class UIQuadIndicesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(16384)]
    [InlineData(16385)]
    [InlineData(40000)]
    public void EveryQuadIsDrawnOnceFromIndicesTheBufferHolds(int quads)
    {
        int capacity = UIQuadIndices.VertexCapacity(quads * 4, 0);
        Assert.True(capacity >= quads * 4);
        var indices = UIQuadIndices.Indices(capacity / 4);
        Assert.True(indices.Length <= UIQuadIndices.QuadsPerDraw * 6);

        var drawn = new int[quads];
        for (int first = 0; first < quads; first += UIQuadIndices.QuadsPerDraw)
        {
            int count = UIQuadIndices.IndexCount(quads, first);
            Assert.InRange(count, 6, indices.Length);   // never past the index buffer's end
            for (int i = 0; i < count; i++)
            {
                int vertex = first * 4 + indices[i];    // the run's attributes start at its first quad
                Assert.InRange(vertex, 0, quads * 4 - 1);
                if (i % 6 == 0) drawn[vertex / 4]++;
            }
        }
        Assert.All(drawn, n => Assert.Equal(1, n));
    }
}
