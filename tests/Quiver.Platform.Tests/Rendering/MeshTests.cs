/*
 * Checks mesh geometry and the renderer state built on it. The primitive tests work from raw
 * vertices and indices: they take cross products to find which way a triangle faces, and match up
 * edges to prove that a surface has no holes. The remaining tests cover what Mesh refuses as
 * triangles, how its revision tells the renderer to upload again, and when a renderer gets a
 * material of its own.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.Rendering;

public sealed class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f)]
    [InlineData(PrimitiveType.Cone, 0.5f)]
    [InlineData(PrimitiveType.Plane, 0f)]
    public void PrimitivesFaceOutwardsAndHaveTheirSize(PrimitiveType type, float halfHeight)
    {
        var mesh = Primitives.Build(type);
        Assert.NotEmpty(mesh.triangles);
        Assert.Equal(halfHeight, mesh.bounds.max.Y, 3);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // clockwise seen from outside in the left-handed frame: (b - a) x (c - a) points out of the shape
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The solids surround the origin, so a triangle's centre doubles as its outward
            // direction. The plane's centres lie in the plane itself and would give a dot product
            // of 0, so up is used instead.
            var outward = type == PrimitiveType.Plane ? Vector3.UnitY : centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{type} triangle {i / 3} faces inwards");
        }
    }

    public static TheoryData<PrimitiveType, int> ClosedKinds()
    {
        var data = new TheoryData<PrimitiveType, int>();
        foreach (var type in new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder, PrimitiveType.Cone })
            for (int level = 0; level < Primitives.DetailLevels; level++) data.Add(type, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClosedKinds))]
    public void EveryDetailLevelIsClosedFacesOutwardsAndKeepsTheSize(PrimitiveType type, int level)
    {
        var mesh = Primitives.Get(type, level);
        var finest = Primitives.Get(type, 0);
        Assert.Equal(finest.bounds.max.Y, mesh.bounds.max.Y, 4);
        Assert.Equal(finest.bounds.max.X, mesh.bounds.max.X, 4);
        // A shape may return its finest mesh at a coarser level, and the count is then not
        // compared. Two coarser levels sharing some other mesh would fail, since a count is not
        // less than itself.
        if (level > 0 && mesh != finest)
            Assert.True(mesh.triangles.Length < Primitives.Get(type, level - 1).triangles.Length, "a coarser level must have fewer triangles");

        // weld the seams' duplicated vertices; closed and consistently wound means every directed edge once, its reverse once
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        var weld = new int[v.Length];
        var at = new Dictionary<(int, int, int), int>();
        for (int i = 0; i < v.Length; i++)
        {
            // Rounds to a ten-thousandth of a unit, so 0.5 becomes 5000 and copies of a vertex
            // that differ only by float noise get the same key.
            var key = ((int)MathF.Round(v[i].X * 1e4f), (int)MathF.Round(v[i].Y * 1e4f), (int)MathF.Round(v[i].Z * 1e4f));
            // The first vertex at a position stands for the later ones there; the assignment
            // yields i, so that vertex maps to itself.
            weld[i] = at.TryGetValue(key, out int w) ? w : at[key] = i;
        }
        var edges = new HashSet<(int, int)>();
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{type} level {level} triangle {i / 3} faces inwards");
            for (int k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0f, $"{type} level {level} triangle {i / 3} disagrees with its normals");
                // The remainder closes the triangle: k = 0, 1, 2 gives the edges 0-1, 1-2 and 2-0.
                var edge = (weld[t[i + k]], weld[t[i + (k + 1) % 3]]);
                Assert.True(edges.Add(edge), $"{type} level {level}: edge {edge} is used twice in one direction");
            }
        }
        // Since no directed edge occurred twice, finding the reverse means exactly two triangles
        // share the edge, wound the same way round.
        foreach (var (a, b) in edges) Assert.True(edges.Contains((b, a)), $"{type} level {level}: edge ({a}, {b}) is open");
    }

    [Fact]
    public void TrianglesMustIndexExistingVertices()
    {
        var mesh = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        // Three vertices allow the indices 0 to 2, so 3 is the first one out of range.
        var e = Assert.Throws<ArgumentException>(() => mesh.triangles = new[] { 0, 1, 3 });
        Assert.Contains("index 3", e.Message);
        // Both indices exist here; what is refused is a count that is not a multiple of three.
        Assert.Throws<ArgumentException>(() => mesh.triangles = new[] { 0, 1 });
        int before = mesh.Revision;
        mesh.triangles = new[] { 0, 2, 1 };
        Assert.True(mesh.Revision > before, "a change must move the revision so the renderer uploads it again");
    }

    [Fact]
    public void MaterialInstanceIsCopiedOnceAndLeavesTheSharedOneAlone()
    {
        using var host = new HeadlessHost();
        var shared = new Material { color = Color.red };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading material gives the renderer a private copy and puts it in place of the shared
        // one, so sharedMaterial returns the copy from then on. Renderer b never reads material
        // and keeps the shared one.
        var own = a.material;
        own.color = Color.blue;

        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.NotSame(shared, own);
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Contains(a, host.Loop.GetSystem<RenderSystem>()!.Renderers);
    }
}
