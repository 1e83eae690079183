using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. Triangles are wound to face along their
/// vertex normals (clockwise seen from that side), so callers need not mind the winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> mPositions = new();
    private readonly List<Vector3> mNormals = new();
    private readonly List<Vector2> mUv = new();
    private readonly List<Color> mColors = new();
    private readonly List<int> mTriangles = new();

    public int VertexCount => mPositions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv) => Vertex(position, normal, uv, Color.white);

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        mPositions.Add(position);
        mNormals.Add(normal);
        mUv.Add(uv);
        mColors.Add(color);
        return mPositions.Count - 1;
    }

    /// <summary>Adds a triangle, swapping two corners when needed so it faces along its normals. Degenerate ones are dropped.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(mPositions[b] - mPositions[a], mPositions[c] - mPositions[a]);
        if (face.LengthSquared() < 1e-14f) return;
        var n = mNormals[a] + mNormals[b] + mNormals[c];
        if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
        mTriangles.Add(a);
        mTriangles.Add(b);
        mTriangles.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh { name = name };
        m.vertices = mPositions.ToArray();
        m.normals = mNormals.ToArray();
        m.uv = mUv.ToArray();
        m.colors = mColors.ToArray();
        m.triangles = mTriangles.ToArray();
        return m;
    }
}
