/*
 * Maps each asset to its GPU copy and creates the copy the first time it is asked for. Mesh,
 * TextureId and Target look the asset up and, on a miss, build the copy and subscribe to the
 * asset's event; meshes and textures are uploaded again when their revision differs. The events
 * lead back to OnUnloaded and OnReleased, which drop the entry and free its GPU memory. Dispose
 * does the same for whatever is left.
 */
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>The GPU copies of meshes, textures and render targets; freed when their asset is unloaded or released.</summary>
internal sealed class GpuResources : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> mMeshes = new();
    private readonly Dictionary<Texture2D, GpuTexture> mTextures = new();
    private readonly Dictionary<RenderTexture, RenderTexture2D> mTargets = new();
    private readonly Action<Asset> mOnUnloaded;
    private readonly Action<RenderTexture> mOnReleased;

    public GpuResources()
    {
        mOnUnloaded = OnUnloaded;
        mOnReleased = OnReleased;
        TextureIdOf = TextureId;
    }

    /// <summary>A cached delegate of <see cref="TextureId"/>, for callers that take one.</summary>
    public Func<Texture?, uint> TextureIdOf { get; }

    public GpuMesh Mesh(Mesh mesh)
    {
        if (!mMeshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            mMeshes.Add(mesh, gpu);
            mesh.Unloaded += mOnUnloaded;
        }
        if (gpu.Revision != mesh.Revision) gpu.Upload(mesh);
        return gpu;
    }

    /// <summary>The GL texture to sample for a texture; raylib's white texel for none.</summary>
    public uint TextureId(Texture? tex)
    {
        switch (tex)
        {
            case Texture2D t2:
                if (!mTextures.TryGetValue(t2, out var gpu))
                {
                    gpu = new GpuTexture();
                    mTextures.Add(t2, gpu);
                    t2.Unloaded += mOnUnloaded;
                }
                // An Id of 0 means no GL texture is held, so the upload runs whatever the
                // revisions say.
                if (gpu.Revision != t2.Revision || gpu.Id == 0) gpu.Upload(t2);
                return gpu.Id;
            // Sampling a render texture that nothing has drawn into yet creates it here.
            case RenderTexture rt:
                return Target(rt).Texture.Id;
            default:
                return Rlgl.GetTextureIdDefault();
        }
    }

    /// <summary>
    /// The size is read only on a miss, so a changed width or height takes effect once the texture
    /// has been released and is asked for again.
    /// </summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (!mTargets.TryGetValue(rt, out var target))
        {
            target = Raylib.LoadRenderTexture(rt.width, rt.height);
            // full-screen passes scale pictures up and down: bilinear, clamped at the edges
            Rlgl.TextureParameters(target.Texture.Id, 0x2800, 0x2601);
            Rlgl.TextureParameters(target.Texture.Id, 0x2801, 0x2601);
            Rlgl.TextureParameters(target.Texture.Id, 0x2802, 0x812F);
            Rlgl.TextureParameters(target.Texture.Id, 0x2803, 0x812F);
            mTargets.Add(rt, target);
            rt.Released += mOnReleased;
            rt.IsCreated = true;
        }
        return target;
    }

    private void OnUnloaded(Asset a)
    {
        if (a is Mesh m && mMeshes.Remove(m, out var gm)) gm.Dispose();
        if (a is Texture2D t && mTextures.Remove(t, out var gt)) gt.Dispose();
    }

    private void OnReleased(RenderTexture rt)
    {
        if (!mTargets.Remove(rt, out var target)) return;
        // Target subscribes again when this texture is next created, so a handler left in place
        // would pile up.
        rt.Released -= mOnReleased;
        Raylib.UnloadRenderTexture(target);
    }

    public void Dispose()
    {
        // Unsubscribing keeps assets that outlive this cache from calling back into it and holding
        // it alive.
        foreach (var (m, g) in mMeshes) { m.Unloaded -= mOnUnloaded; g.Dispose(); }
        mMeshes.Clear();
        foreach (var (t, g) in mTextures) { t.Unloaded -= mOnUnloaded; g.Dispose(); }
        mTextures.Clear();
        foreach (var (rt, target) in mTargets) { rt.Released -= mOnReleased; rt.IsCreated = false; Raylib.UnloadRenderTexture(target); }
        mTargets.Clear();
    }
}
