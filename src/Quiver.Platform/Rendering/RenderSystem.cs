namespace Quiver.Platform;

/// <summary>Draws what the system collected; the windowed host plugs in the raylib one, headless runs none.</summary>
public interface IRenderBackend : IDisposable
{
    void Render(RenderSystem scene);
}

/// <summary>
/// Keeps the cameras, lights, renderers and texts enabled in a loop and hands them to the backend at
/// the end of each frame. Without a backend (headless) it draws nothing but still answers
/// <see cref="Camera.main"/>.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly Registry<Camera> mCameras = new();
    private readonly Registry<Light> mLights = new();
    private readonly Registry<Renderer> mRenderers = new();
    private readonly Registry<ScreenText> mTexts = new();

    public RenderSystem(IRenderBackend? backend = null) => Backend = backend;

    public IRenderBackend? Backend { get; }

    public IReadOnlyList<Camera> Cameras => mCameras.Items;
    public IReadOnlyList<Light> Lights => mLights.Items;
    public IReadOnlyList<Renderer> Renderers => mRenderers.Items;
    public IReadOnlyList<ScreenText> Texts => mTexts.Items;

    /// <summary>Draw calls issued in the last rendered frame.</summary>
    public int DrawCalls { get; set; }
    /// <summary>Objects drawn in the last rendered frame, over all cameras.</summary>
    public int ObjectsDrawn { get; set; }

    public Camera? MainCamera
    {
        get
        {
            var list = mCameras.Items;
            for (int i = 0; i < list.Count; i++)
                if (list[i].gameObject.tag == Camera.MainCameraTag) return list[i];
            return null;
        }
    }

    internal static RenderSystem? Of(Component c) => c.Loop?.GetSystem<RenderSystem>();

    protected override void OnAttached()
    {
        // components enabled before the system came keep working
        foreach (var go in Loop.Scene.AllActive())
            foreach (var c in go.ComponentsRaw)
            {
                if (!c.isActiveAndEnabled) continue;
                switch (c)
                {
                    case Camera cam: Add(cam); break;
                    case Light l: Add(l); break;
                    case Renderer r: Add(r); break;
                    case ScreenText t: Add(t); break;
                }
            }
    }

    internal void Add(Camera c) => mCameras.Add(c);
    internal void Remove(Camera c) => mCameras.Remove(c);
    internal void Add(Light l) => mLights.Add(l);
    internal void Remove(Light l) => mLights.Remove(l);
    internal void Add(Renderer r) => mRenderers.Add(r);
    internal void Remove(Renderer r) => mRenderers.Remove(r);
    internal void Add(ScreenText t) => mTexts.Add(t);
    internal void Remove(ScreenText t) => mTexts.Remove(t);

    /// <summary>The light the lit shader uses: the brightest enabled directional one.</summary>
    public Light? SunLight
    {
        get
        {
            Light? best = null;
            var list = mLights.Items;
            for (int i = 0; i < list.Count; i++)
            {
                var l = list[i];
                if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity)) best = l;
            }
            return best;
        }
    }

    private readonly List<Camera> mPreRender = new();

    public override void Render()
    {
        if (Backend is null) return;
        RunPreRender();
        Backend.Render(this);
        RenderTexture.EndFrame();
    }

    /// <summary>Calls the <see cref="ICameraPreRender"/> components of every enabled camera, before any camera draws.</summary>
    internal void RunPreRender()
    {
        // a hook may enable or disable cameras: walk a copy
        mPreRender.Clear();
        mPreRender.AddRange(mCameras.Items);
        for (int i = 0; i < mPreRender.Count; i++)
        {
            var cam = mPreRender[i];
            if (!cam.isActiveAndEnabled) continue;
            var comps = cam.gameObject.ComponentsRaw;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not ICameraPreRender hook || !comps[j].isActiveAndEnabled) continue;
                try { hook.OnPreRender(); }
                catch (Exception e) { EngineLog.Exception(e, comps[j]); }
            }
        }
        mPreRender.Clear();
    }

    public override void Dispose()
    {
        Backend?.Dispose();
        base.Dispose();
    }

    /// <summary>A list with constant-time add and remove (order not kept on removal).</summary>
    private sealed class Registry<T> where T : class
    {
        private readonly List<T> mItems = new();
        private readonly Dictionary<T, int> mIndex = new(ReferenceEqualityComparer.Instance);

        public IReadOnlyList<T> Items => mItems;

        public void Add(T item)
        {
            if (mIndex.ContainsKey(item)) return;
            mIndex[item] = mItems.Count;
            mItems.Add(item);
        }

        public void Remove(T item)
        {
            if (!mIndex.Remove(item, out int at)) return;
            int last = mItems.Count - 1;
            if (at != last)
            {
                var moved = mItems[last];
                mItems[at] = moved;
                mIndex[moved] = at;
            }
            mItems.RemoveAt(last);
        }
    }
}
