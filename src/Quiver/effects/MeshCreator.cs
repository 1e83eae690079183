using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Builds simple meshes: a quad, a strip of quads along buffered points, a quad outline, a ribbon arc, a
/// set of ground rectangles and a tile grid with per-tile colours. Each builder fills
/// <see cref="meshBuff"/> when it is set, else a new mesh, and replaces all of that mesh's arrays.
/// Rectangles are (x, y, width, height) as a <see cref="Vector4"/>.
/// </summary>
public static class MeshCreator
{
    /// <summary>The point in the line buffer that breaks the strip: the next segment starts after it.</summary>
    public static readonly Vector3 LineBreak = new(-100f, -100f, -100f);

    // the buffers are the calling thread's, so games on two threads do not share them
    [ThreadStatic] private static Mesh? tMeshBuff;
    [ThreadStatic] private static List<Vector3>? tLineVectors;
    [ThreadStatic] private static List<Vector4>? tLineRects;

    public static Mesh? meshBuff { get => tMeshBuff; set => tMeshBuff = value; }
    public static List<Vector3> lineVectors => tLineVectors ??= new();
    public static List<Vector4> lineRects => tLineRects ??= new();

    public static void BeginMesh(Mesh? buff) => meshBuff = buff;
    public static void EndMesh() => meshBuff = null;

    private static Mesh Target(string name)
    {
        var m = meshBuff ?? new Mesh();
        m.name = name;
        return m;
    }

    private static readonly Vector2[] QuadUv = { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
    private static readonly int[] QuadTriangles = { 0, 1, 2, 2, 3, 0 };
    private static readonly Vector2[] StripUv = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };

    /// <summary>Replaces every array of <paramref name="m"/>; normals are recalculated unless given.</summary>
    private static void Fill(Mesh m, Vector3[] vertices, Vector2[] uv, int[] triangles, Vector3[]? normals = null, Color[]? colors = null)
    {
        m.Clear(keepVertexLayout: false);
        m.vertices = vertices;
        m.uv = uv;
        m.triangles = triangles;
        if (colors is not null) m.colors = colors;
        if (normals is not null) m.normals = normals;
        else m.RecalculateNormals();
    }

    public static Mesh createQuad(Vector3 v1, Vector3 v2, Vector3 v3, Vector3 v4)
    {
        var m = Target("Quad");
        Fill(m, new[] { v1, v2, v3, v4 }, (Vector2[])QuadUv.Clone(), (int[])QuadTriangles.Clone());
        return m;
    }

    /// <summary>A quad of <paramref name="lineWidth"/> centred on the segment, across it in the plane normal to <paramref name="up"/>.</summary>
    public static Mesh createLine(Vector3 start, Vector3 end, Vector3 up, float lineWidth)
    {
        var h = Normalized(Vector3.Cross(up, end - start)) * lineWidth / 2f;
        var m = createQuad(start + h, start - h, end - h, end + h);
        m.name = "Line";
        return m;
    }

    public static void BeginLine() => lineVectors.Clear();
    public static void ClearLineBuff() => lineVectors.Clear();
    public static void AddLinePoint(Vector3 point) => lineVectors.Add(point);

    /// <summary>
    /// Up to <paramref name="lineNumber"/> quads along the buffered points, each <paramref name="lineWidth"/>
    /// wide on one side of its segment; <see cref="LineBreak"/> skips a gap. Builds only with at least two
    /// points and more points than quads; the buffer is emptied in any case.
    /// </summary>
    public static Mesh createLines(Vector3 up, float lineWidth, int lineNumber)
    {
        var m = Target("Lines");
        int n = lineVectors.Count;
        if (n >= 2 && n > lineNumber && lineNumber >= 0)
        {
            var verts = new Vector3[4 * lineNumber];
            var uv = new Vector2[4 * lineNumber];
            var tris = new int[6 * lineNumber];
            int i = 0, k = 0;
            while (k < lineNumber && i < n - 1)
            {
                var p0 = lineVectors[i];
                var p1 = lineVectors[i + 1];
                if (p1 == LineBreak)
                {
                    i += 2;
                    continue;
                }
                var w = Normalized(Vector3.Cross(up, p1 - p0)) * lineWidth;
                int v = 4 * k;
                verts[v] = p0 + w; verts[v + 1] = p0; verts[v + 2] = p1; verts[v + 3] = p1 + w;
                for (int j = 0; j < 4; j++) uv[v + j] = StripUv[j];
                int t = 6 * k;
                tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
                tris[t + 3] = v + 2; tris[t + 4] = v + 3; tris[t + 5] = v;
                i++;
                k++;
            }
            Fill(m, verts, uv, tris);
        }
        lineVectors.Clear();
        return m;
    }

    /// <summary>The outline v1 → v2 → v3 → v4 → v1 as four quads.</summary>
    public static Mesh createQuadLine(Vector3 v1, Vector3 v2, Vector3 v3, Vector3 v4, Vector3 up, float lineWidth)
    {
        lineVectors.Clear();
        lineVectors.Add(v1); lineVectors.Add(v2); lineVectors.Add(v3); lineVectors.Add(v4); lineVectors.Add(v1);
        var m = createLines(up, lineWidth, 4);
        m.name = "QuadLine";
        return m;
    }

    /// <summary>
    /// A ribbon arching from start to end in segments of about <paramref name="segmentLength"/>: the arc
    /// turns about a centre 5 below the midpoint. One edge runs through vertices 0..g, the other through
    /// 2g+1 down to g+1. With start equal to end the ribbon is flat at that point (no segments).
    /// </summary>
    public static Mesh createParabola(Vector3 start, Vector3 end, Vector3 up, float lineWidth, float segmentLength)
    {
        var m = Target("parabola");
        float d = Vector3.Distance(start, end);
        var dir = d > 0f ? (end - start) / d : Vector3.Zero;
        var h = Vector3.Cross(dir, up) * lineWidth * 0.5f;
        float segments = d / segmentLength;
        int g = float.IsFinite(segments) && segments > 0f ? (int)segments : 0;
        int count = 2 * g + 2;
        var verts = new Vector3[count];
        var uv = new Vector2[count];
        var normals = new Vector3[count];
        var colors = new Color[count];
        var tris = new int[6 * g];
        var centre = (start + end) / 2f - new Vector3(0f, 5f, 0f);
        var a = start - centre;
        var b = end - centre;
        for (int k = 0; k < g; k++)
        {
            float t = k * (1f / g);
            var c = centre + Slerp(a, b, t);
            int far = 2 * g + 1 - k;
            verts[k] = c - h;
            verts[far] = c + h;
            uv[k] = new Vector2(t, 0f);
            uv[far] = new Vector2(t, 1f);
            int ti = 6 * k;
            tris[ti] = k; tris[ti + 1] = k + 1; tris[ti + 2] = 2 * g - k;
            tris[ti + 3] = 2 * g - k; tris[ti + 4] = far; tris[ti + 5] = k;
        }
        verts[g] = end - h;
        verts[g + 1] = end + h;
        uv[g] = new Vector2(1f, 0f);
        uv[g + 1] = new Vector2(1f, 1f);
        Array.Fill(normals, Vector3.UnitZ);
        Array.Fill(colors, Color.white);
        Fill(m, verts, uv, tris, normals, colors);
        return m;
    }

    public static void BeginMultiQuads() => lineRects.Clear();
    public static void ClearQuadBuff() => lineRects.Clear();
    public static void AddQuad(Vector4 rect) => lineRects.Add(rect);

    /// <summary>The buffered rectangles on the ground plane (y = 0); <paramref name="up"/> is not used. Empties the buffer.</summary>
    public static Mesh createQuads(Vector3 up)
    {
        _ = up;
        var m = Target("Quads");
        int n = lineRects.Count;
        if (n > 0)
        {
            var verts = new Vector3[4 * n];
            var uv = new Vector2[4 * n];
            var tris = new int[6 * n];
            for (int k = 0; k < n; k++)
            {
                var r = lineRects[k];
                GroundQuad(verts, uv, tris, k, r.X, r.Y, r.Z, r.W);
            }
            Fill(m, verts, uv, tris);
        }
        lineRects.Clear();
        return m;
    }

    /// <summary>
    /// xCount x zCount tiles of tilex x tilez on the ground plane from (startx, startz), column by column:
    /// tile i * zCount + j is column i, row j.
    /// </summary>
    public static Mesh createTileArea(float startx, float startz, float tilex, float tilez, int xCount, int zCount)
    {
        var m = Target("TileMesh");
        int tiles = Math.Max(0, xCount) * Math.Max(0, zCount);
        var verts = new Vector3[4 * tiles];
        var uv = new Vector2[4 * tiles];
        var tris = new int[6 * tiles];
        float x0 = startx;
        for (int i = 0; i < xCount; i++)
        {
            float z0 = startz;
            for (int j = 0; j < zCount; j++)
            {
                GroundQuad(verts, uv, tris, i * zCount + j, x0, z0, tilex, tilez);
                z0 += tilez;
            }
            x0 += tilex;
        }
        Fill(m, verts, uv, tris);
        return m;
    }

    /// <summary>
    /// Colours the tiles of <see cref="meshBuff"/>: tile k takes colors[colorIndex[k]]. Nothing happens
    /// unless the mesh has exactly four vertices per entry and every entry names a colour.
    /// </summary>
    public static void setVerticesColorForTileMesh(Color[] colors, byte[] colorIndex)
    {
        var m = meshBuff;
        if (m is null || colors is null || colorIndex is null || m.vertexCount != 4 * colorIndex.Length) return;
        for (int k = 0; k < colorIndex.Length; k++)
            if (colorIndex[k] >= colors.Length)
            {
                EngineLog.Warning($"tile {k} names colour {colorIndex[k]} of {colors.Length}; the tile colours are unchanged");
                return;
            }
        var c = new Color[m.vertexCount];
        for (int k = 0; k < colorIndex.Length; k++)
        {
            var col = colors[colorIndex[k]];
            c[4 * k] = col; c[4 * k + 1] = col; c[4 * k + 2] = col; c[4 * k + 3] = col;
        }
        m.colors = c;
    }

    private static void GroundQuad(Vector3[] verts, Vector2[] uv, int[] tris, int k, float x, float z, float w, float h)
    {
        int v = 4 * k;
        verts[v] = new Vector3(x, 0f, z);
        verts[v + 1] = new Vector3(x, 0f, z + h);
        verts[v + 2] = new Vector3(x + w, 0f, z + h);
        verts[v + 3] = new Vector3(x + w, 0f, z);
        for (int j = 0; j < 4; j++) uv[v + j] = StripUv[j];
        int t = 6 * k;
        tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
        tris[t + 3] = v + 2; tris[t + 4] = v + 3; tris[t + 5] = v;
    }

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;

    /// <summary>Turns a towards b along the great circle while the length blends linearly.</summary>
    private static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 dir;
        if (angle < 1e-5f) dir = Vector3.Normalize(Vector3.Lerp(na, nb, t));
        else
        {
            float s = MathF.Sin(angle);
            dir = na * (MathF.Sin((1f - t) * angle) / s) + nb * (MathF.Sin(t * angle) / s);
        }
        return dir * (la + (lb - la) * t);
    }
}
