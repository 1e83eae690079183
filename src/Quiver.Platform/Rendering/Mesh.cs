using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// Triangle mesh kept on the CPU in game coordinates (y up, z forward; front faces wind clockwise seen
/// from outside). The renderer uploads it on first use and again whenever <see cref="Revision"/> moves.
/// </summary>
public sealed class Mesh : Asset
{
    /// <summary>The renderer draws 16-bit indices, so a mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] mVertices = Array.Empty<Vector3>();
    private Vector3[] mNormals = Array.Empty<Vector3>();
    private Vector2[] mUv = Array.Empty<Vector2>();
    private Color[] mColors = Array.Empty<Color>();
    private int[] mTriangles = Array.Empty<int>();

    /// <summary>Bumped by every change; the renderer re-uploads when it differs from what it drew last.</summary>
    public int Revision { get; private set; }

    /// <summary>A mesh whose data changes every few frames; the renderer keeps its buffers dynamic.</summary>
    public bool IsDynamic { get; private set; }

    public int vertexCount => mVertices.Length;

    public Vector3[] vertices
    {
        get => mVertices;
        set
        {
            if (value.Length > MaxVertices)
                throw new ArgumentException($"a mesh holds at most {MaxVertices} vertices; split it into several meshes", nameof(value));
            mVertices = value;
            Changed();
        }
    }

    public Vector3[] normals { get => mNormals; set { mNormals = value; Changed(); } }
    public Vector2[] uv { get => mUv; set { mUv = value; Changed(); } }
    public Color[] colors { get => mColors; set { mColors = value; Changed(); } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles
    {
        get => mTriangles;
        set
        {
            if (value.Length % 3 != 0) throw new ArgumentException("triangles need three indices each", nameof(value));
            foreach (int i in value)
                if ((uint)i >= (uint)mVertices.Length)
                    throw new ArgumentException($"triangle index {i} is outside the {mVertices.Length} vertices; set vertices first", nameof(value));
            mTriangles = value;
            Changed();
        }
    }

    public Bounds bounds { get; private set; }

    /// <summary>For a shared primitive, the same shape from finest to coarsest (this mesh among them); null otherwise.</summary>
    internal Mesh[]? DetailLevels { get; set; }

    /// <summary>Empties the mesh; with <paramref name="keepVertexLayout"/> false it also forgets normals, UVs and colours.</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        mTriangles = Array.Empty<int>();
        mVertices = Array.Empty<Vector3>();
        if (!keepVertexLayout)
        {
            mNormals = Array.Empty<Vector3>();
            mUv = Array.Empty<Vector2>();
            mColors = Array.Empty<Color>();
        }
        Changed();
    }

    /// <summary>Marks the mesh as changing often.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[mVertices.Length];
        for (int t = 0; t + 2 < mTriangles.Length; t += 3)
        {
            int a = mTriangles[t], b = mTriangles[t + 1], c = mTriangles[t + 2];
            // clockwise winding in a left-handed frame: (b - a) x (c - a) points outwards
            var face = Vector3.Cross(mVertices[b] - mVertices[a], mVertices[c] - mVertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        mNormals = n;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (mVertices.Length == 0) { bounds = default; return; }
        Vector3 min = mVertices[0], max = mVertices[0];
        foreach (var v in mVertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    private void Changed()
    {
        Revision++;
        RecalculateBounds();
    }
}

/// <summary>An axis-aligned box by centre and size.</summary>
public struct Bounds
{
    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }
    public Vector3 center;
    public Vector3 size;
    public readonly Vector3 extents => size * 0.5f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;
}
