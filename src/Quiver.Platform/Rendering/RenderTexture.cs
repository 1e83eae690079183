namespace Quiver.Platform;

/// <summary>
/// A picture the GPU draws into: a camera's target, or a source and destination of full-screen passes.
/// The renderer makes its GPU side on first use; <see cref="Release"/> frees it.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>The current game's temporaries (<see cref="EngineState"/>): one game's frame end never takes back another's.</summary>
    internal sealed class TemporaryPool
    {
        public readonly List<RenderTexture> Items = new();
        public int Frame;
    }

    private static TemporaryPool Pool => EngineState.Current.Temporaries;


    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render textures need a positive size");
        this.width = width;
        this.height = height;
        this.depth = depth;
        this.format = format;
    }

    public RenderTextureFormat format { get; }
    private int mLastUsedFrame;
    private TemporaryPool? mPool;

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

    /// <summary>A pooled texture of this size; hand it back with <see cref="ReleaseTemporary"/> in the same frame.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        var pool = Pool;
        lock (pool)
        {
            var items = pool.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var rt = items[i];
                if (rt.InPoolUse || rt.width != width || rt.height != height || rt.depth != depth || rt.format != format) continue;
                rt.InPoolUse = true;
                rt.mLastUsedFrame = pool.Frame;
                return rt;
            }
            var made = new RenderTexture(width, height, depth, format) { InPoolUse = true, name = "Temporary", mLastUsedFrame = pool.Frame, mPool = pool };
            items.Add(made);
            return made;
        }
    }

    /// <summary>Temporaries handed out and not yet handed back.</summary>
    public static int TemporariesInUse
    {
        get
        {
            var pool = Pool;
            lock (pool)
            {
                int n = 0;
                for (int i = 0; i < pool.Items.Count; i++) if (pool.Items[i].InPoolUse) n++;
                return n;
            }
        }
    }

    /// <summary>Temporaries the pool holds, in use or not.</summary>
    public static int PooledCount
    {
        get
        {
            var pool = Pool;
            lock (pool) return pool.Items.Count;
        }
    }

    /// <summary>
    /// Closes a rendered frame: a temporary still handed out is taken back (with one error, since its holder
    /// kept it past the frame), and temporaries no frame asked for since the previous one are released, so
    /// sizes left behind by a resized window do not hold GPU memory.
    /// </summary>
    public static void EndFrame()
    {
        var pool = Pool;
        lock (pool)
        {
            var items = pool.Items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var rt = items[i];
                if (rt.InPoolUse)
                {
                    rt.InPoolUse = false;
                    EngineLog.Error($"a temporary render texture of {rt.width}x{rt.height} was not handed back within its frame; it was taken back");
                }
                if (pool.Frame - rt.mLastUsedFrame < 2) continue;
                items.RemoveAt(i);
                rt.Release();
            }
            pool.Frame++;
        }
    }

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null) return;
        lock (rt.mPool ?? Pool) rt.InPoolUse = false;
    }

    protected override void OnUnload() => Release();
}
