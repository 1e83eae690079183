namespace Quiver.Platform;

/// <summary>
/// A picture the GPU draws into: a camera's target, or a source and destination of full-screen passes.
/// The renderer makes its GPU side on first use; <see cref="Release"/> frees it.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> sPool = new();
    private static readonly object Gate = new();

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render textures need a positive size");
        this.width = width;
        this.height = height;
        this.depth = depth;
    }

    public int width { get; }
    public int height { get; }
    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int depth { get; }
    internal bool InPoolUse { get; private set; }

    /// <summary>Set by the renderer once the GPU side exists.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>Raised by <see cref="Release"/> so the renderer frees the GPU side.</summary>
    internal event Action<RenderTexture>? Released;

    public void Release()
    {
        Released?.Invoke(this);
        IsCreated = false;
    }

    /// <summary>A pooled texture of at least this size; hand it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
    {
        lock (Gate)
        {
            for (int i = 0; i < sPool.Count; i++)
            {
                var rt = sPool[i];
                if (rt.InPoolUse || rt.width != width || rt.height != height || rt.depth != depth) continue;
                rt.InPoolUse = true;
                return rt;
            }
            var made = new RenderTexture(width, height, depth) { InPoolUse = true, name = "Temporary" };
            sPool.Add(made);
            return made;
        }
    }

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null) return;
        lock (Gate) rt.InPoolUse = false;
    }

    protected override void OnUnload() => Release();
}
