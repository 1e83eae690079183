using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// One camera's objects for a frame, sorted so that every run of equal mesh, texture, queue and lighting
/// is one batch (one instanced draw call). Kept apart from the GPU code so batching and culling can be
/// checked headless.
/// </summary>
internal sealed class DrawList
{
    private DrawItem[] mItems = new DrawItem[256];

    public int Count { get; private set; }
    public DrawItem[] Items => mItems;

    /// <summary>The number of batches, that is of draw calls the list costs.</summary>
    public int BatchCount
    {
        get
        {
            int n = 0;
            for (int start = 0; start < Count; start = RunEnd(mItems, Count, start)) n++;
            return n;
        }
    }

    /// <summary>The end (exclusive) of the batch that begins at <paramref name="start"/>.</summary>
    public static int RunEnd(DrawItem[] items, int count, int start)
    {
        int end = start + 1;
        while (end < count && items[end].SameBatch(items[start])) end++;
        return end;
    }

    /// <summary>Gathers what <paramref name="cam"/> draws: enabled renderers on its layers whose bounds are in view, sorted into batches.</summary>
    public void Build(RenderSystem scene, Camera cam)
    {
        Count = 0;
        var renderers = scene.Renderers;
        var worldToCamera = cam.worldToCameraMatrix;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!cam.Draws(r.gameObject.layer)) continue;
            var mesh = r switch
            {
                MeshRenderer mr => mr.Mesh,
                SkinnedMeshRenderer sr => sr.sharedMesh,
                _ => null,
            };
            if (mesh is null || mesh.triangles.Length == 0) continue;
            var model = r.transform.localToWorldMatrix;
            if (!InView(cam, mesh.bounds, model, worldToCamera)) continue;
            Add(mesh, r.sharedMaterial, model, Color.white);
        }
        mItems.AsSpan(0, Count).Sort(DrawItem.Order);
    }

    /// <summary>The mesh's bounding sphere, moved and scaled by the model matrix, against the view.</summary>
    private static bool InView(Camera cam, Bounds bounds, in Matrix4x4 model, in Matrix4x4 worldToCamera)
    {
        var centre = Vector3.Transform(bounds.center, model);
        float sx = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float sy = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        float sz = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        float radius = bounds.extents.Length() * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return cam.SphereInView(centre, radius, worldToCamera);
    }

    private void Add(Mesh mesh, Material? mat, Matrix4x4 model, Color tint)
    {
        if (Count == mItems.Length) Array.Resize(ref mItems, mItems.Length * 2);
        ref var item = ref mItems[Count++];
        item.Mesh = mesh;
        item.MeshKey = mesh.GetHashCode();
        item.Texture = mat?.mainTexture;
        item.Queue = mat?.renderQueue ?? 2000;
        item.Unlit = mat?.unlit ?? false;
        item.Model = model;
        item.Color = (mat?.color ?? Color.white) * tint;
        var off = mat?.mainTextureOffset ?? Vector2.Zero;
        var sc = mat?.mainTextureScale ?? Vector2.One;
        item.Uv = new Vector4(off.X, off.Y, sc.X, sc.Y);
    }
}

/// <summary>One object (or particle) to draw this frame.</summary>
internal struct DrawItem
{
    public Mesh Mesh;
    public int MeshKey;
    public Texture? Texture;
    public int Queue;
    public bool Unlit;
    public Matrix4x4 Model;
    public Color Color;
    public Vector4 Uv;

    public readonly bool SameBatch(in DrawItem o) => o.Mesh == Mesh && o.Texture == Texture && o.Queue == Queue && o.Unlit == Unlit;

    /// <summary>Queue, then mesh, texture and lighting, so each batch is one run; cached so sorting allocates nothing.</summary>
    public static readonly Comparison<DrawItem> Order = Compare;

    private static int Compare(DrawItem a, DrawItem b)
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.MeshKey.CompareTo(b.MeshKey);
        if (c != 0) return c;
        c = (a.Texture?.GetHashCode() ?? 0).CompareTo(b.Texture?.GetHashCode() ?? 0);
        if (c != 0) return c;
        return a.Unlit.CompareTo(b.Unlit);
    }
}
