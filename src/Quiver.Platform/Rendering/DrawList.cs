using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// One camera's objects for a frame, sorted so that every run of equal mesh, texture, queue, lighting and lightmap
/// is one batch (one instanced draw call). Kept apart from the GPU code so batching and culling can be
/// checked headless.
/// </summary>
internal sealed class DrawList
{
    /// <summary>Objects with a bounding radius above this (metres) keep per-pixel light and fog: ground, walls, backdrops.</summary>
    public const float PerPixelRadius = 2.5f;

    /// <summary>Off: every object is shaded per pixel (for comparing the two forms side by side).</summary>
    internal static bool VertexLighting = true;

    /// <summary>A shared primitive whose bounding sphere spans at least this many pixels in radius draws its finest mesh.</summary>
    public const float FineDetailPixels = 48f;

    /// <summary>Below <see cref="FineDetailPixels"/> and down to this radius in pixels, the middle mesh; below it, the coarsest.</summary>
    public const float CoarseDetailPixels = 20f;

    /// <summary>Off: every shared primitive draws its finest mesh (for comparing the two side by side).</summary>
    internal static bool LevelOfDetail = true;

    private DrawItem[] mItems = new DrawItem[256];
    private DrawItem[] mSorted = new DrawItem[256];
    private ulong[] mKeys = new ulong[256];
    private int[] mOrder = new int[256];
    // small ids for this frame's meshes and textures, so that a batch key is one integer
    private readonly Dictionary<object, int> mIds = new(ReferenceEqualityComparer.Instance);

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
        mIds.Clear();
        var renderers = scene.Renderers;
        var worldToCamera = cam.worldToCameraMatrix;
        float pixelsPerUnit = cam.PixelsPerUnit;
        bool orthographic = cam.orthographic;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.hostedByUI || !cam.Draws(r.gameObject.layer)) continue;
            var mesh = r switch
            {
                MeshRenderer mr => mr.Mesh,
                SkinnedMeshRenderer sr => sr.sharedMesh,
                _ => null,
            };
            if (mesh is null || mesh.triangles.Length == 0) continue;
            var model = r.transform.localToWorldMatrix;
            if (!InView(cam, mesh.bounds, model, worldToCamera, out float radius, out float depth)) continue;
            if (mesh.DetailLevels is { } levels && LevelOfDetail)
            {
                // a camera inside the sphere sees it large
                float pixels = orthographic ? radius * pixelsPerUnit : depth > radius ? radius * pixelsPerUnit / depth : float.MaxValue;
                mesh = levels[DetailLevel(pixels)];
            }
            var lightmap = r.lightmapIndex >= 0 ? LightmapSettings.Get(r.lightmapIndex) : null;
            Add(mesh, r.sharedMaterial, model, Color.white, radius, lightmap, r.lightmapIndex, r.lightmapScaleOffset);
        }
        Sort();
    }

    /// <summary>Orders the items by one integer key per item (queue, shading, mesh, texture, lighting); a sort of
    /// keys and indices is several times cheaper than sorting the items themselves with a comparison.</summary>
    private void Sort()
    {
        int n = Count;
        if (mKeys.Length < n)
        {
            Array.Resize(ref mKeys, mItems.Length);
            Array.Resize(ref mOrder, mItems.Length);
        }
        for (int i = 0; i < n; i++)
        {
            mKeys[i] = mItems[i].Key;
            mOrder[i] = i;
        }
        Array.Sort(mKeys, mOrder, 0, n);
        if (mSorted.Length < mItems.Length) Array.Resize(ref mSorted, mItems.Length);
        for (int i = 0; i < n; i++) mSorted[i] = mItems[mOrder[i]];
        (mItems, mSorted) = (mSorted, mItems);
    }

    private int Id(object o)
    {
        if (!mIds.TryGetValue(o, out int id))
        {
            id = mIds.Count + 1;
            mIds[o] = id;
        }
        return id;
    }

    /// <summary>The mesh's bounding sphere, moved and scaled by the model matrix, against the view.</summary>
    private static bool InView(Camera cam, Bounds bounds, in Matrix4x4 model, in Matrix4x4 worldToCamera, out float radius, out float depth)
    {
        var centre = Vector3.Transform(bounds.center, model);
        depth = centre.X * worldToCamera.M13 + centre.Y * worldToCamera.M23 + centre.Z * worldToCamera.M33 + worldToCamera.M43;
        float sx = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float sy = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        float sz = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        radius = bounds.extents.Length() * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return cam.SphereInView(centre, radius, worldToCamera);
    }

    private void Add(Mesh mesh, Material? mat, Matrix4x4 model, Color tint, float radius, LightmapData? lightmap, int lightmapIndex, Vector4 lightmapST)
    {
        if (Count == mItems.Length) Array.Resize(ref mItems, mItems.Length * 2);
        ref var item = ref mItems[Count++];
        item.Mesh = mesh;
        item.Texture = mat?.mainTexture;
        item.Queue = mat?.renderQueue ?? 2000;
        item.Unlit = mat?.unlit ?? false;
        // an unlit surface takes no light, baked or live
        item.Lightmap = item.Unlit ? null : lightmap;
        item.LightmapST = lightmapST;
        item.Shading = item.Lightmap is null ? ShadingOf(item.Unlit, item.Texture is not null, radius) : Shading.PerPixel;
        // the lightmap's index (1..31 in the key's five spare bits) keeps renderers of one lightmap together
        ulong lightmapBits = item.Lightmap is null ? 0ul : (ulong)(Math.Min(lightmapIndex, 30) + 1) << 1;
        // opaque objects shaded per vertex (the small ones: figures, arrows, props, mostly near) go before the
        // large per-pixel ones (ground, backdrops), so the depth test spares the costly pixels they cover
        ulong order = item.Queue < 3000 ? (ulong)(Shading.VertexColour - item.Shading) : (ulong)item.Shading;
        item.Key = ((ulong)(uint)Math.Clamp(item.Queue + 32768, 0, 65535) << 48) | (order << 46) |
                   ((ulong)(Id(mesh) & 0xFFFFF) << 26) | ((ulong)(item.Texture is null ? 0 : Id(item.Texture) & 0xFFFFF) << 6) |
                   lightmapBits | (item.Unlit ? 1ul : 0ul);
        item.Model = model;
        item.Color = (mat?.color ?? Color.white) * tint;
        var off = mat?.mainTextureOffset ?? Vector2.Zero;
        var sc = mat?.mainTextureScale ?? Vector2.One;
        item.Uv = new Vector4(off.X, off.Y, sc.X, sc.Y);
    }

    /// <summary>The detail level (0 finest) of a shared primitive whose bounding sphere projects to <paramref name="screenRadius"/> pixels.</summary>
    public static int DetailLevel(float screenRadius) =>
        !(screenRadius < FineDetailPixels) ? 0 : screenRadius >= CoarseDetailPixels ? 1 : 2;

    /// <summary>
    /// Unlit and large objects are shaded per pixel; small lit ones per vertex, where a box's flat faces under a
    /// directional light come out the same and the rasteriser interpolates one or two outputs in place of four.
    /// </summary>
    public static Shading ShadingOf(bool unlit, bool textured, float radius) =>
        unlit || radius > PerPixelRadius || !VertexLighting ? Shading.PerPixel : textured ? Shading.VertexTextured : Shading.VertexColour;
}

/// <summary>The lit shader's forms.</summary>
internal enum Shading : byte
{
    /// <summary>Light and fog per pixel; also the unlit form.</summary>
    PerPixel,
    /// <summary>Light and fog per vertex, a texture sampled per pixel: one vec4 and one vec3 passed on.</summary>
    VertexTextured,
    /// <summary>Light and fog per vertex, no texture: one vec4 passed on.</summary>
    VertexColour,
}

/// <summary>One object (or particle) to draw this frame.</summary>
internal struct DrawItem
{
    public Mesh Mesh;
    public Texture? Texture;
    public int Queue;
    public bool Unlit;
    public Shading Shading;
    /// <summary>The sort key: queue, shading, mesh, texture, lighting.</summary>
    public ulong Key;
    public Matrix4x4 Model;
    public Color Color;
    public Vector4 Uv;
    /// <summary>The baked lightmap lighting the object, or none (live light).</summary>
    public LightmapData? Lightmap;
    /// <summary>The lightmap's scale (xy) and offset (zw) for the object's texture coordinates.</summary>
    public Vector4 LightmapST;

    public readonly bool SameBatch(in DrawItem o) => o.Key == Key && o.Mesh == Mesh && o.Texture == Texture && o.Lightmap == Lightmap;
}
