using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// A widget's quads in its own local space: four vertices per quad (bottom-left, top-left, top-right,
/// bottom-right), with texture coordinates and colours. Arrays grow by doubling and are reused.
/// </summary>
public sealed class UIGeometry
{
    public Vector3[] verts = new Vector3[16];
    public Vector2[] uvs = new Vector2[16];
    public Color[] cols = new Color[16];
    public int count;

    public bool hasVertices => count > 0;
    public int quadCount => count / 4;

    public void Clear() => count = 0;

    public void Ensure(int more)
    {
        int need = count + more;
        if (need <= verts.Length) return;
        int n = verts.Length;
        while (n < need) n *= 2;
        Array.Resize(ref verts, n);
        Array.Resize(ref uvs, n);
        Array.Resize(ref cols, n);
    }

    public void Add(Vector3 v, Vector2 uv, Color c)
    {
        Ensure(1);
        verts[count] = v;
        uvs[count] = uv;
        cols[count] = c;
        count++;
    }

    /// <summary>An axis-aligned quad from (x0, y0) to (x1, y1) with the texture rectangle (u0, v0)-(u1, v1).</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
    {
        Ensure(4);
        int i = count;
        verts[i] = new Vector3(x0, y0, 0); uvs[i] = new Vector2(u0, v0); cols[i] = c;
        verts[i + 1] = new Vector3(x0, y1, 0); uvs[i + 1] = new Vector2(u0, v1); cols[i + 1] = c;
        verts[i + 2] = new Vector3(x1, y1, 0); uvs[i + 2] = new Vector2(u1, v1); cols[i + 2] = c;
        verts[i + 3] = new Vector3(x1, y0, 0); uvs[i + 3] = new Vector2(u1, v0); cols[i + 3] = c;
        count += 4;
    }
}
