namespace Quiver.Platform;

/// <summary>Where a store's files come from, by relative path with extension ("ui/Main_Page.json").</summary>
public interface IContentFiles
{
    bool Exists(string file);
    byte[] ReadAllBytes(string file);
}

/// <summary>Files in a folder on disk.</summary>
public sealed class FolderContentFiles(string root) : IContentFiles
{
    public bool Exists(string file) => File.Exists(Path.Combine(root, file));
    public byte[] ReadAllBytes(string file) => File.ReadAllBytes(Path.Combine(root, file));
}

/// <summary>
/// Loads content by extension-less path ("dat/tZombie", "ui/Main_Page") from one content root and keeps
/// what it loaded in a cache. A missing path, a path outside the root or a wrong kind gives null.
/// </summary>
public sealed class ContentStore
{
    private readonly record struct Loader(string Extension, Type Produces, Func<ContentStore, string, byte[], Asset?> Load);

    // replaced whole on registration, so a load on another thread walks a list that never changes under it
    private Loader[] mLoaders = [];
    private readonly Lock mRegistering = new();
    // one load at a time: a scene compiled on a worker while the window opens meets the renderer's own loads
    private readonly Lock mGate = new();
    private readonly Dictionary<string, Asset> mCache = new(StringComparer.Ordinal);
    private readonly HashSet<string> mLoading = new(StringComparer.Ordinal);

    private readonly IContentFiles mFiles;

    public ContentStore(string root) : this(root, new FolderContentFiles(Path.GetFullPath(root))) { }

    /// <summary>A store over other files (a packed archive); <paramref name="root"/> names them in messages.</summary>
    public ContentStore(string root, IContentFiles files)
    {
        Root = Path.GetFullPath(root);
        mFiles = files;
        RegisterLoader<TextAsset>(".bytes", static (_, _, b) => new TextAsset(b));
        RegisterLoader<TextAsset>(".txt", static (_, _, b) => new TextAsset(b));
        RegisterLoader<AudioClip>(".wav", static (_, p, b) => WavReader.Read(b, p));
        RegisterLoader<Texture2D>(".png", static (_, p, b) => PngReader.Read(b, p));
        RegisterLoader<Template>(".json", Template.Load);
        RegisterLoader<Material>(".mat", MaterialFile.Parse);
        AnimationContent.RegisterLoaders(this);
    }

    public string Root { get; }

    /// <summary>The component types templates loaded from this store may name.</summary>
    public ComponentRegistry Components { get; set; } = ComponentRegistry.Default;

    /// <summary>Loads below the app's own folder ("content" next to the executable).</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Adds a file kind. Later registrations of an extension take precedence over earlier ones; registering the
    /// same loader again only moves it to the front.
    /// </summary>
    public void RegisterLoader<T>(string extension, Func<ContentStore, string, byte[], T?> load) where T : Asset
    {
        var entry = new Loader(extension, typeof(T), load);
        lock (mRegistering)
        {
            var list = new List<Loader>(mLoaders.Length + 1) { entry };
            foreach (var l in mLoaders)
                if (l != entry) list.Add(l);
            mLoaders = list.ToArray();
        }
    }

    /// <summary>What the cache holds now (a copy).</summary>
    public IReadOnlyCollection<Asset> Cached
    {
        get { lock (mGate) return mCache.Values.ToArray(); }
    }

    /// <summary>True for paths that stay inside the root: relative, forward slashes, no "." or ".." parts.</summary>
    public static bool IsSafePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\\') || path.Contains('\0') || path.Contains(':')) return false;
        if (path.StartsWith('/') || Path.IsPathRooted(path)) return false;
        // the parts are read in place: every load by name passes here, many a second in a battle
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.Length == 0 || part is "." or "..") return false;
        }
        return true;
    }

    /// <summary>Loads any kind of asset at the path.</summary>
    public Asset? Load(string path) => Load<Asset>(path);

    /// <summary>Loads an asset of kind <typeparamref name="T"/>; null when missing or of another kind.</summary>
    public T? Load<T>(string path) where T : Asset => Load(path, typeof(T)) as T;

    /// <summary>Loads an asset of the given kind (<see cref="Asset"/> for any); null when missing or of another kind.</summary>
    public Asset? Load(string path, Type wanted)
    {
        if (!IsSafePath(path)) return null;
        lock (mGate) return LoadLocked(path, wanted);
    }

    /// <summary>
    /// Starts loading <paramref name="path"/> on a worker thread (a scene compiled while the window opens); the
    /// task's result is what <see cref="Load{T}(string)"/> would give. The loaders make no GPU calls.
    /// </summary>
    public Task<T?> LoadInBackground<T>(string path) where T : Asset => Task.Run(() => Load<T>(path));

    private Asset? LoadLocked(string path, Type wanted)
    {
        if (mCache.TryGetValue(path, out var cached) && wanted.IsInstanceOfType(cached)) return cached;
        foreach (var l in mLoaders)
        {
            if (!wanted.IsAssignableFrom(l.Produces)) continue;
            var file = path + l.Extension;
            if (!mFiles.Exists(file)) continue;
            // a template nesting itself (directly or through others) would load forever
            if (!mLoading.Add(path)) return null;
            Asset? asset;
            try { asset = l.Load(this, path, mFiles.ReadAllBytes(file)); }
            catch (Exception e)
            {
                EngineLog.Error($"cannot load \"{path}\" from {Path.Combine(Root, file)}: {e.Message}");
                return null;
            }
            finally { mLoading.Remove(path); }
            if (asset is null) return null;
            asset.path = path;
            if (asset.name.Length == 0) asset.name = Path.GetFileName(path);
            mCache.TryAdd(path, asset);
            return asset;
        }
        return null;
    }

    /// <summary>True while the asset at the path is being loaded (its loader is running).</summary>
    public bool IsLoading(string path)
    {
        lock (mGate) return mLoading.Contains(path);
    }

    /// <summary>Marks a path as loading while something outside <see cref="Load(string)"/> reads it (template checks).</summary>
    internal bool BeginLoading(string path)
    {
        lock (mGate) return mLoading.Add(path);
    }

    internal void EndLoading(string path)
    {
        lock (mGate) mLoading.Remove(path);
    }

    /// <summary>Whether any file kind exists at the path.</summary>
    public bool Exists(string path)
    {
        if (!IsSafePath(path)) return false;
        foreach (var l in mLoaders)
            if (mFiles.Exists(path + l.Extension)) return true;
        return false;
    }

    /// <summary>
    /// Unloads every cached asset nobody holds (use count 0); returns how many went. Unloading a template
    /// releases what it held, so this repeats until nothing more becomes unused.
    /// </summary>
    public int UnloadUnusedAssets()
    {
        lock (mGate) return UnloadUnusedLocked();
    }

    private int UnloadUnusedLocked()
    {
        int total = 0;
        var drop = new List<string>();
        while (true)
        {
            drop.Clear();
            foreach (var (p, a) in mCache)
                if (a.UseCount == 0) drop.Add(p);
            if (drop.Count == 0) return total;
            foreach (var p in drop)
            {
                var a = mCache[p];
                mCache.Remove(p);
                a.Unload();
            }
            total += drop.Count;
        }
    }
}

/// <summary>Static access to the content store of the running game.</summary>
public static class Resources
{
    /// <summary>The store the game loads from (the current game's, <see cref="EngineState"/>); hosts set it at start-up.</summary>
    public static ContentStore Store
    {
        get => EngineState.Current is var s && s.Store is { } store ? store : s.Store = new ContentStore(ContentStore.DefaultRoot);
        set => EngineState.Current.Store = value;
    }

    public static Asset? Load(string path) => Store.Load(path);
    public static T? Load<T>(string path) where T : Asset => Store.Load<T>(path);
    public static int UnloadUnusedAssets() => Store.UnloadUnusedAssets();
}
