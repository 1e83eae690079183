using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// A ribbon behind a moving object: a point is kept every <see cref="minVertexDistance"/> of travel for
/// <see cref="time"/> seconds of scaled time, and the ribbon narrows from <see cref="startWidth"/> at the
/// object to <see cref="endWidth"/> at the oldest point. Unlit and blended unless a material says otherwise.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int MaxPoints = 128;

    private readonly Vector3[] mPoints = new Vector3[MaxPoints];
    private readonly float[] mTimes = new float[MaxPoints];
    private int mFirst, mCount;
    private Mesh? mMesh;
    private Vector3[]? mVerts;
    private Color[]? mColors;

    public float time { get; set; } = 1f;
    public float startWidth { get; set; } = 0.2f;
    public float endWidth { get; set; }
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);
    public float minVertexDistance { get; set; } = 0.1f;
    /// <summary>While false the object moves without adding points; old points still age away.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>Points kept, the object's own position not counted.</summary>
    public int positionCount => mCount;

    public Vector3 GetPosition(int index) => mPoints[(mFirst + index) % MaxPoints];

    /// <summary>Drops every point, so a teleported object leaves no streak.</summary>
    public void Clear()
    {
        mFirst = 0;
        mCount = 0;
    }

    /// <summary>Ages and adds points; the renderer calls it every frame with the scaled time.</summary>
    internal void Step(float now)
    {
        while (mCount > 0 && now - mTimes[mFirst] > time)
        {
            mFirst = (mFirst + 1) % MaxPoints;
            mCount--;
        }
        if (!emitting) return;
        var pos = transform.position;
        if (mCount > 0 && Vector3.DistanceSquared(pos, mPoints[(mFirst + mCount - 1) % MaxPoints]) < minVertexDistance * minVertexDistance) return;
        if (mCount == MaxPoints)
        {
            mFirst = (mFirst + 1) % MaxPoints;
            mCount--;
        }
        int at = (mFirst + mCount) % MaxPoints;
        mPoints[at] = pos;
        mTimes[at] = now;
        mCount++;
    }

    /// <summary>The ribbon for a viewer looking along <paramref name="viewDir"/>; rebuilt in place, no allocation after the first.</summary>
    internal Mesh BuildMesh(Vector3 viewDir)
    {
        const int verts = (MaxPoints + 1) * 2;
        if (mMesh is null)
        {
            mMesh = new Mesh { name = "Trail" };
            mMesh.MarkDynamic();
            mVerts = new Vector3[verts];
            mColors = new Color[verts];
            var normals = new Vector3[verts];
            Array.Fill(normals, Vector3.UnitY);
            mMesh.vertices = mVerts;
            mMesh.normals = normals;
            mMesh.uv = new Vector2[verts];
            mMesh.colors = mColors;
            var tris = new int[MaxPoints * 6];
            for (int i = 0; i < MaxPoints; i++)
            {
                int a = i * 2;
                tris[i * 6] = a; tris[i * 6 + 1] = a + 2; tris[i * 6 + 2] = a + 1;
                tris[i * 6 + 3] = a + 1; tris[i * 6 + 4] = a + 2; tris[i * 6 + 5] = a + 3;
            }
            mMesh.triangles = tris;
        }
        var v = mVerts!;
        var c = mColors!;
        var head = transform.position;
        int n = mCount + 1; // kept points, oldest first, then the object itself
        for (int i = 0; i < n; i++)
        {
            var p = i < mCount ? GetPosition(i) : head;
            var next = i + 1 < n ? (i + 1 < mCount ? GetPosition(i + 1) : head) : p;
            var prev = i > 0 ? GetPosition(i - 1) : p;
            var along = next - prev;
            var side = Vector3.Cross(along, viewDir);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            float k = n == 1 ? 1f : (float)i / (n - 1); // 0 oldest .. 1 at the object
            float w = endWidth + (startWidth - endWidth) * k;
            v[i * 2] = p - side * (w * 0.5f);
            v[i * 2 + 1] = p + side * (w * 0.5f);
            var col = Color.Lerp(endColor, startColor, k);
            c[i * 2] = col;
            c[i * 2 + 1] = col;
        }
        // unused vertices collapse onto the head, so their triangles have no area
        for (int i = n * 2; i < v.Length; i++) { v[i] = head; c[i] = Color.clear; }
        mMesh.vertices = v;
        mMesh.colors = c;
        return mMesh;
    }
}
