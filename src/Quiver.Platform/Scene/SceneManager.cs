namespace Quiver.Platform;

/// <summary>
/// Scenes by name: the scene template the running loop was started from, and loading one (again) in its
/// place. A load waits for the end of the frame, then destroys every root object and makes the template
/// anew; static state of the process (singletons, settings) is left as it is.
/// </summary>
public static class SceneManager
{
    /// <summary>The content path ("scene/Game") of the scene template the current loop runs; "" when none was named.</summary>
    public static string activeSceneName => EngineLoop.Current?.Scene.name ?? "";

    /// <summary>Makes the scene template at <paramref name="path"/> now and names the current scene after it; null when it is missing or broken.</summary>
    public static GameObject? Open(string path)
    {
        var template = Resources.Load<Template>(path);
        if (template is null) return null;
        var root = template.Instantiate();
        if (EngineLoop.Current is { } loop) loop.Scene.name = path;
        return root;
    }

    /// <summary>Replaces the current scene by the template at <paramref name="path"/> at the end of this frame.</summary>
    public static void LoadScene(string path)
    {
        if (EngineLoop.Current is not { } loop) return;
        (loop.GetSystem<SceneLoader>() ?? loop.AddSystem(new SceneLoader())).pending = path;
    }

    /// <summary>Performs a requested scene load after the frame's destroys, before it is drawn.</summary>
    private sealed class SceneLoader : EngineSystem
    {
        public string? pending;

        public override void EndFrame()
        {
            if (pending is not { } path) return;
            pending = null;
            if (Resources.Load<Template>(path) is null)
            {
                EngineLog.Error($"the scene \"{path}\" cannot be loaded: its template is missing or broken; the scene stays");
                return;
            }
            var roots = Loop.Scene.Roots;
            for (int i = roots.Count - 1; i >= 0; i--)
                if (i < roots.Count) EngineObject.DestroyImmediate(roots[i]);
            Open(path);
        }
    }
}
