/*
 * Checks the meshes MeshCreator builds, vertex by vertex, for lines, outlines, parabolas, ground
 * quads and tile areas. MeshCreator is static and keeps state between calls: points and rectangles
 * gather in buffers through AddLinePoint and AddQuad until a create call consumes them, and
 * BeginMesh names a mesh that later create calls refill and return. EndMesh drops that mesh, so it
 * is called before and after a test to keep the tests independent.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver.Tests.effects;

public sealed class MeshCreatorTests : IDisposable
{
    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one and clears points,
    /// rectangles or a target mesh left in the static fields.
    /// </summary>
    public MeshCreatorTests()
    {
        MeshCreator.EndMesh();
        MeshCreator.ClearLineBuff();
        MeshCreator.ClearQuadBuff();
    }

    public void Dispose() => MeshCreator.EndMesh();

    [Fact]
    public void ALineIsAQuadCentredOnTheSegment()
    {
        // Width 2 puts the long edges at z = -1 and z = 1, half the width to either side.
        var m = MeshCreator.createLine(Vector3.Zero, new Vector3(10, 0, 0), Up, 2f);
        Assert.Equal("Line", m.name);
        Assert.Equal(new[] { new Vector3(0, 0, -1), new Vector3(0, 0, 1), new Vector3(10, 0, 1), new Vector3(10, 0, -1) }, m.vertices);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) }, m.uv);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, m.triangles);
        Assert.All(m.normals, n => Assert.Equal(Up, n));
    }

    [Fact]
    public void LinesFollowTheBufferedPointsAndSkipABreak()
    {
        var a = new Vector3(0, 0, 0); var b = new Vector3(2, 0, 0); var c = new Vector3(5, 0, 0); var d = new Vector3(5, 0, 3);
        MeshCreator.BeginLine();
        // The break ends the run at b, so no quad joins b to c and four points give two segments
        // instead of three.
        foreach (var p in new[] { a, b, MeshCreator.LineBreak, c, d }) MeshCreator.AddLinePoint(p);
        var m = MeshCreator.createLines(Up, 1f, 2);

        Assert.Equal("Lines", m.name);
        // each quad lies on one side of its segment: p0 + w, p0, p1, p1 + w
        Assert.Equal(new[]
        {
            new Vector3(0, 0, -1), a, b, new Vector3(2, 0, -1),
            new Vector3(6, 0, 0), c, d, new Vector3(6, 0, 3),
        }, m.vertices);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4 }, m.triangles);
        Assert.Equal(new Vector2(1, 0), m.uv[1]);
        Assert.Empty(MeshCreator.lineVectors);
    }

    [Fact]
    public void TooFewPointsBuildNothingButEmptyTheBuffer()
    {
        var buff = MeshCreator.createQuad(Vector3.Zero, Vector3.UnitZ, Vector3.One, Vector3.UnitX);
        MeshCreator.BeginMesh(buff);
        // An unchanged revision shows that the mesh was not rewritten, which the vertex count
        // alone would not prove.
        int revision = buff.Revision;
        for (int i = 0; i < 3; i++) MeshCreator.AddLinePoint(new Vector3(i, 0, 0));
        var m = MeshCreator.createLines(Up, 1f, 3);
        Assert.Same(buff, m);
        Assert.Equal(revision, m.Revision);
        Assert.Equal(4, m.vertexCount);
        Assert.Empty(MeshCreator.lineVectors);
    }

    [Fact]
    public void AQuadOutlineIsFourQuads()
    {
        var m = MeshCreator.createQuadLine(Vector3.Zero, new Vector3(0, 0, 4), new Vector3(4, 0, 4), new Vector3(4, 0, 0), Up, 0.5f);
        Assert.Equal("QuadLine", m.name);
        Assert.Equal(16, m.vertexCount);
        // Six indices for each of the four quads; the last quad owns vertices 12 to 15, so 13 and
        // 14 are its two segment ends.
        Assert.Equal(24, m.triangles.Length);
        // the last quad runs from v4 back to v1
        Assert.Equal((new Vector3(4, 0, 0), Vector3.Zero), (m.vertices[13], m.vertices[14]));
    }

    [Fact]
    public void AParabolaArchesFromStartToEnd()
    {
        var start = Vector3.Zero;
        var end = new Vector3(10, 0, 0);
        var m = MeshCreator.createParabola(start, end, Vector3.UnitZ, 2f, 3f);

        Assert.Equal("parabola", m.name);
        Assert.Equal(8, m.vertexCount);
        // Quad i joins the two edges through i, i + 1, 6 - i and 7 - i; for i = 1 that gives 1, 2,
        // 5, 5, 6, 1.
        Assert.Equal(new[] { 0, 1, 6, 6, 7, 0, 1, 2, 5, 5, 6, 1, 2, 3, 4, 4, 5, 2 }, m.triangles);
        // h = (dir x up) * width / 2 = (0, -1, 0): one edge through 0..3, the other through 7..4
        Assert.Equal(start - new Vector3(0, -1, 0), m.vertices[0]);
        Assert.Equal(start + new Vector3(0, -1, 0), m.vertices[7]);
        // The width alone lifts this edge by 1 in Y, so the arch is tested against 1 and not 0.
        Assert.Equal(end - new Vector3(0, -1, 0), m.vertices[3]);
        Assert.Equal(end + new Vector3(0, -1, 0), m.vertices[4]);
        // the middle of the arc stands above the straight line
        Assert.True(m.vertices[1].Y > 1f && m.vertices[2].Y > 1f);
        // Vertex 6 lies opposite vertex 1, one of three steps along, hence u = 1/3.
        Assert.Equal(new Vector2(1f / 3f, 1f), m.uv[6]);
        Assert.All(m.normals, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.All(m.colors, c => Assert.Equal(Color.white, c));
    }

    [Fact]
    public void AParabolaFromAPointToItselfIsFlat()
    {
        // With no length there is no direction to normalise; dividing by it would give NaN, which
        // the finite check would catch.
        var p = new Vector3(1, 2, 3);
        var m = MeshCreator.createParabola(p, p, Up, 1f, 1f);
        Assert.Equal(new[] { p, p }, m.vertices);
        Assert.Empty(m.triangles);
        Assert.All(m.vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
    }

    [Fact]
    public void QuadsLieOnTheGroundAndEmptyTheirBuffer()
    {
        MeshCreator.BeginMultiQuads();
        // The four numbers are x, z, width and depth: the corners run from x = 1 to 1 + 3 and from
        // z = 2 to 2 + 4.
        MeshCreator.AddQuad(new Vector4(1, 2, 3, 4));
        MeshCreator.AddQuad(new Vector4(-1, -1, 1, 1));
        var m = MeshCreator.createQuads(Up);
        Assert.Equal("Quads", m.name);
        Assert.Equal(new[] { new Vector3(1, 0, 2), new Vector3(1, 0, 6), new Vector3(4, 0, 6), new Vector3(4, 0, 2) }, m.vertices[..4]);
        Assert.Equal(new[] { 4, 5, 6, 6, 7, 4 }, m.triangles[6..]);
        Assert.Empty(MeshCreator.lineRects);
        var again = MeshCreator.createQuads(Up);
        Assert.Equal(0, again.vertexCount);
    }

    [Fact]
    public void TilesGoColumnByColumnAndReplaceAReusedMesh()
    {
        var buff = new Mesh();
        MeshCreator.BeginMesh(buff);
        // a larger mesh first: its colours and triangles must not survive
        MeshCreator.createTileArea(0, 0, 1, 1, 4, 4);
        MeshCreator.setVerticesColorForTileMesh(new[] { Color.red }, new byte[16]);
        Assert.Equal(64, buff.colors.Length);

        var m = MeshCreator.createTileArea(0, 0, 1, 1, 2, 3);
        Assert.Same(buff, m);
        Assert.Equal("TileMesh", m.name);
        Assert.Equal(24, m.vertexCount);
        Assert.Equal(36, m.triangles.Length);
        Assert.Empty(m.colors);
        Assert.Equal(24, m.normals.Length);
        // tile 3: second column, first row
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(2, 0, 1), new Vector3(2, 0, 0) }, m.vertices[12..16]);
        // Tile 3 starts at vertex 3 * 4 = 12 and index 3 * 6 = 18.
        Assert.Equal(new[] { 12, 13, 14, 14, 15, 12 }, m.triangles[18..24]);
    }

    [Fact]
    public void TileColoursNeedOneValidIndexPerTile()
    {
        var colors = new[] { Color.red, Color.green, Color.blue };
        var m = MeshCreator.createTileArea(0, 0, 1, 1, 2, 1);
        MeshCreator.setVerticesColorForTileMesh(colors, new byte[] { 2, 0 });
        Assert.Empty(m.colors);   // no buffer mesh set: nothing

        // Colours go to the mesh set here, not to the one created last.
        MeshCreator.BeginMesh(m);
        MeshCreator.setVerticesColorForTileMesh(colors, new byte[] { 2 });   // wrong length
        Assert.Empty(m.colors);
        // Index 2 is valid, but the bad 3 after it keeps the whole call from writing.
        MeshCreator.setVerticesColorForTileMesh(colors, new byte[] { 2, 3 }); // no colour 3
        Assert.Empty(m.colors);

        MeshCreator.setVerticesColorForTileMesh(colors, new byte[] { 2, 0 });
        Assert.Equal(new[] { Color.blue, Color.blue, Color.blue, Color.blue, Color.red, Color.red, Color.red, Color.red }, m.colors);
    }
}
