using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// A ribbon behind a moving object. A point is kept each time the object has moved
/// <see cref="minVertexDistance"/> from the last one and lives <see cref="time"/> seconds of scaled time;
/// the ribbon runs from the object (<see cref="startWidth"/>, <see cref="startColor"/>) to the oldest point,
/// blending towards <see cref="endWidth"/> and <see cref="endColor"/> with a point's age. It faces the main
/// camera and is built into one dynamic mesh each frame.
/// </summary>
[TemplateComponent]
public sealed class TrailRenderer : Component
{
    /// <summary>Points kept at most; the oldest goes first when a new one would exceed it.</summary>
    public const int MaxPoints = 4096;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 5f;
    public float minVertexDistance { get; set; } = 0.1f;
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    /// <summary>While false the object moves without adding points; the kept ones still age away.</summary>
    public bool emitting { get; set; } = true;

    // ring of points, oldest at mFirst
    private Vector3[] mPoints = new Vector3[16];
    private float[] mTimes = new float[16];
    private int mFirst, mCount;

    private EffectMesh? mDraw;
    private Vector3[] mVerts = Array.Empty<Vector3>();
    private Vector3[] mNormals = Array.Empty<Vector3>();
    private Color[] mColors = Array.Empty<Color>();
    private int mBuilt;

    /// <summary>Points kept (the object's own position, the ribbon's head, not counted).</summary>
    public int positionCount => mCount;

    /// <summary>A kept point in world space, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)mCount) throw new ArgumentOutOfRangeException(nameof(index), $"the trail holds {mCount} points");
        return mPoints[(mFirst + index) % mPoints.Length];
    }

    /// <summary>The renderer drawing the ribbon (on this object, or on a child when this object draws something else).</summary>
    public MeshRenderer? renderer => mDraw?.Renderer;
    public Mesh? mesh => mDraw?.Mesh;

    /// <summary>Drops every point, so an object moved elsewhere (a reused projectile) draws no streak from where it was.</summary>
    public void Clear()
    {
        mFirst = 0;
        mCount = 0;
        mBuilt = 0;
        mDraw?.Show(false);
    }

    protected internal override void Awake() => mDraw = EffectMesh.Create(this, "Trail", EffectMaterials.Trail);

    protected internal override void OnDisable() => mDraw?.Show(false);

    protected internal override void OnDestroy()
    {
        mDraw?.Release();
        mDraw = null;
    }

    protected internal override void LateUpdate()
    {
        float now = Time.time;
        while (mCount > 0 && now - mTimes[mFirst] > time)
        {
            mFirst = (mFirst + 1) % mPoints.Length;
            mCount--;
        }
        if (emitting)
        {
            var pos = transform.position;
            float min = MathF.Max(0f, minVertexDistance);
            if (mCount == 0 || Vector3.DistanceSquared(pos, PointAt(mCount - 1)) >= min * min) Add(pos, now);
        }
        BuildMesh(now);
    }

    private Vector3 PointAt(int i) => mPoints[(mFirst + i) % mPoints.Length];
    private float TimeAt(int i) => mTimes[(mFirst + i) % mPoints.Length];

    private void Add(Vector3 pos, float now)
    {
        if (mCount == mPoints.Length)
        {
            if (mCount >= MaxPoints)
            {
                mFirst = (mFirst + 1) % mPoints.Length;
                mCount--;
            }
            else Grow();
        }
        int at = (mFirst + mCount) % mPoints.Length;
        mPoints[at] = pos;
        mTimes[at] = now;
        mCount++;
    }

    private void Grow()
    {
        int n = Math.Min(mPoints.Length * 2, MaxPoints);
        var pts = new Vector3[n];
        var times = new float[n];
        for (int i = 0; i < mCount; i++)
        {
            pts[i] = PointAt(i);
            times[i] = TimeAt(i);
        }
        mPoints = pts;
        mTimes = times;
        mFirst = 0;
    }

    /// <summary>
    /// Two vertices per point (oldest first, the object's position last), spread sideways across the line
    /// of sight, and a quad between neighbours.
    /// </summary>
    private void BuildMesh(float now)
    {
        var draw = mDraw;
        if (draw is null) return;
        var head = transform.position;
        // a single point under a resting object has no length to draw
        bool visible = mCount > 1 || (mCount == 1 && PointAt(0) != head);
        if (!visible || !Matrix4x4.Invert(draw.Space.localToWorldMatrix, out var worldToDraw))
        {
            draw.Show(false);
            return;
        }
        int n = mCount + 1;
        Reserve(n);
        EffectMesh.ViewOf(out var eye, out var camRot);
        var toDraw = Quaternion.Inverse(draw.Space.rotation);
        float life = MathF.Max(time, 1e-6f);
        var fallback = Vector3.Transform(Vector3.UnitY, camRot);
        var v = mVerts;
        for (int i = 0; i < n; i++)
        {
            var p = i < mCount ? PointAt(i) : head;
            var prev = i > 0 ? PointAt(i - 1) : p;
            var next = i + 1 < mCount ? PointAt(i + 1) : head;
            var view = p - eye;
            var side = Vector3.Cross(next - prev, view);
            // where the line has no direction here (the newest point under the object), keep the last side
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : fallback;
            fallback = side;
            float k = i < mCount ? Math.Clamp((now - TimeAt(i)) / life, 0f, 1f) : 0f; // 0 at the object, 1 when expiring
            float w = (startWidth + (endWidth - startWidth) * k) * 0.5f;
            var col = Color.Lerp(startColor, endColor, k);
            int a = i * 2;
            v[a] = Vector3.Transform(p + side * w, worldToDraw);
            v[a + 1] = Vector3.Transform(p - side * w, worldToDraw);
            mColors[a] = col; mColors[a + 1] = col;
            var nrm = view.LengthSquared() > 1e-12f ? Vector3.Transform(-Vector3.Normalize(view), toDraw) : Vector3.UnitY;
            mNormals[a] = nrm; mNormals[a + 1] = nrm;
        }
        // the pairs past the head collapse onto one of its vertices, so their quads have no area
        // (pairs never written are all zero, which is as good)
        var last = v[n * 2 - 1];
        int end = Math.Min(v.Length, Math.Max(mBuilt, n + 1) * 2);
        for (int i = n * 2; i < end; i++) v[i] = last;
        mBuilt = n;

        var mesh = draw.Mesh;
        mesh.vertices = v;
        mesh.normals = mNormals;
        mesh.colors = mColors;
        draw.Show(true);
    }

    /// <summary>Grows the strip to <paramref name="points"/> points; allocates only when it grows.</summary>
    private void Reserve(int points)
    {
        int have = mVerts.Length / 2;
        if (points <= have) return;
        int n = Math.Max(16, have * 2);
        while (n < points) n *= 2;
        Array.Resize(ref mVerts, n * 2);
        Array.Resize(ref mNormals, n * 2);
        Array.Resize(ref mColors, n * 2);
        var tris = new int[(n - 1) * 6];
        for (int i = 0; i < n - 1; i++)
        {
            int a = i * 2, t = i * 6;
            // a = p + side, a + 1 = p - side; with side = (next - prev) x view this winds clockwise towards the camera
            tris[t] = a + 1; tris[t + 1] = a + 3; tris[t + 2] = a + 2;
            tris[t + 3] = a + 1; tris[t + 4] = a + 2; tris[t + 5] = a;
        }
        var mesh = mDraw!.Mesh;
        mesh.vertices = mVerts;
        mesh.uv = new Vector2[n * 2];
        mesh.triangles = tris;
    }
}
