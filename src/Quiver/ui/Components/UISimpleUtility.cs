using Quiver.Platform;

namespace Quiver;

/// <summary>Small static helpers for screens.</summary>
public static partial class UISimpleUtility
{
    /// <summary>
    /// The object or component named <paramref name="componentName"/> at <paramref name="childName"/> below
    /// <paramref name="src"/> (an object or a component); leading "../" or ".." steps go up a parent each.
    /// </summary>
    public static object? SearchChildComponent(object? src, string childName, string componentName)
    {
        Transform? t = src switch
        {
            GameObject go => go.transform,
            Component c => c.transform,
            _ => null,
        };
        if (t is null) return null;
        Transform? found;
        if (childName.Contains("..", StringComparison.Ordinal))
        {
            string rest = childName;
            while (t is not null)
            {
                if (rest.StartsWith("../", StringComparison.Ordinal)) rest = rest[3..];
                else if (rest.StartsWith("..", StringComparison.Ordinal)) rest = rest[2..];
                else break;
                t = t.parent;
            }
            if (t is null) return null;
            found = rest.Length == 0 ? t : t.Find(rest);
        }
        else
        {
            found = t.Find(childName);
        }
        if (found is null) return null;
        if (componentName == nameof(GameObject)) return found.gameObject;
        foreach (var c in found.gameObject.GetComponents<Component>())
            if (c.GetType().Name == componentName) return c;
        return null;
    }

    public static void DestroyAllChildren(GameObject? go)
    {
        if (go is null) return;
        foreach (var child in go.transform.Children.ToArray())
        {
            child.gameObject.SetActive(false);
            EngineObject.Destroy(child.gameObject);
        }
    }

    public static void DestroyImmediateAllChildren(GameObject? go)
    {
        if (go is null) return;
        foreach (var child in go.transform.Children.ToArray()) EngineObject.DestroyImmediate(child.gameObject);
    }

    public static void SetChildrenActive(GameObject? go, bool active)
    {
        if (go is null) return;
        foreach (var child in go.transform.Children) child.gameObject.SetActive(active);
    }

    /// <summary>
    /// Makes the camera on <paramref name="cameraGo"/> draw into a new render target (24-bit depth) shown by the
    /// texture widget on <paramref name="uiTexGo"/>. Its size is the widget's times <paramref name="factor"/>, in
    /// units of the UI root when <paramref name="useUIResolution"/>, else in window pixels; the camera object
    /// gets a <see cref="DestroyCameraRenderTexture"/> so that the target is freed with it.
    /// </summary>
    public static void BindCameraToUITexture(GameObject? cameraGo, GameObject? uiTexGo, bool useUIResolution, float factor)
    {
        var cam = cameraGo?.GetComponent<Camera>();
        var tex = uiTexGo?.GetComponent<UITexture>();
        if (cam is null || tex is null) return;
        float scale = factor;
        if (!useUIResolution)
        {
            var root = MenuManager.Instance.UIRoot?.GetComponent<UIRoot>();
            if (root is null)
            {
                EngineLog.Warning($"ui: no \"{MenuManager.UI_ROOT}\" to size the render target of {cameraGo!.name}");
                return;
            }
            scale *= (float)Screen.height / Math.Max(1, root.activeHeight);
        }
        int w = RoundSize(tex.width * scale), h = RoundSize(tex.height * scale);
        var rt = new RenderTexture(w, h, 24) { name = w + "x" + h };
        cam.targetTexture = rt;
        tex.texture = rt;
        if (cameraGo!.GetComponent<DestroyCameraRenderTexture>() is null) cameraGo.AddComponent<DestroyCameraRenderTexture>();
    }

    private static int RoundSize(float v) =>
        float.IsFinite(v) && v < int.MaxValue ? Math.Max(1, (int)MathF.Round(v, MidpointRounding.AwayFromZero)) : 1;

    /// <summary>Adds <paramref name="callback"/> to an event list (once only when <paramref name="oneShot"/>).</summary>
    public static void AddEventDelegate(List<EventDelegate> list, Action callback, bool oneShot) => EventDelegate.Add(list, callback, oneShot);
}

public static partial class UISimpleUtility
{
    /// <summary>Plays the object's first play-tween of <paramref name="tweenGroup"/> in the given direction; null when it has none.</summary>
    public static UIPlayTween? PlayTween(GameObject? go, int tweenGroup, bool forward)
    {
        if (go is null) return null;
        foreach (var p in go.GetComponents<UIPlayTween>())
        {
            if (p.tweenGroup != tweenGroup) continue;
            p.Play(forward);
            return p;
        }
        return null;
    }
}
