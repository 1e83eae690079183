using System.Numerics;

namespace Quiver.Platform;

/// <summary>Helpers of the widget toolkit: lookups up the hierarchy, children from templates, interface sounds.</summary>
public static class UITools
{
    /// <summary>The nearest component of the type on the object or above it, skipping those waiting for destruction.</summary>
    public static T? FindInParents<T>(GameObject? go) where T : Component
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (Live<T>(t.gameObject) is { } c) return c;
        return null;
    }

    /// <summary>The object's component of the type, unless it waits for destruction.</summary>
    public static T? Live<T>(GameObject go) where T : Component
    {
        var c = go.GetComponent<T>();
        return c is not null && !c.IsDestroyPending && !c.IsDestroyed ? c : null;
    }

    /// <summary>The widget on the object, else its panel.</summary>
    public static UIRect? RectOf(GameObject go) => (UIRect?)Live<UIWidget>(go) ?? Live<UIPanel>(go);

    /// <summary>The product of the alphas of every widget and panel on the object and above it.</summary>
    public static float ProductAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var o = t.gameObject;
            if (Live<UIWidget>(o) is { } w) a *= w.OwnAlpha;
            if (Live<UIPanel>(o) is { } p) a *= p.OwnAlpha;
        }
        return a;
    }

    /// <summary>The alpha a widget's vertices are multiplied by: the panel on its object and every rectangle above.</summary>
    public static float InheritedAlpha(UIWidget w)
    {
        var go = w.gameObject;
        float a = Live<UIPanel>(go) is { } p ? p.OwnAlpha : 1f;
        return w.transform.parent is { } t ? a * ProductAlpha(t.gameObject) : a;
    }

    /// <summary>
    /// The edges (x left, y bottom, z right, w top) of what <paramref name="target"/> covers, in the space of
    /// <paramref name="space"/> (world space when null): a widget's rectangle, a clipping panel's region, else the screen.
    /// </summary>
    public static bool TargetEdges(Transform target, Transform? space, out Vector4 edges)
    {
        edges = default;
        var go = target.gameObject;
        Vector3 a, b;
        if (Live<UIWidget>(go) is { } w) { var c = w.worldCorners; a = c[0]; b = c[2]; }
        else if (Live<UIPanel>(go) is { hasClipping: true } p) { var c = p.worldCorners; a = c[0]; b = c[2]; }
        else
        {
            var root = FindInParents<UIRoot>(go);
            if (root is null) return false;
            if (root.worldSpace)
            {
                var m = root.transform.localToWorldMatrix;
                a = Vector3.Transform(new Vector3(-root.manualWidth * 0.5f, -root.manualHeight * 0.5f, 0), m);
                b = Vector3.Transform(new Vector3(root.manualWidth * 0.5f, root.manualHeight * 0.5f, 0), m);
            }
            else
            {
                a = root.ScreenToWorldPoint(Vector3.Zero);
                b = root.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0));
            }
        }
        if (space is not null)
        {
            var inv = space.worldToLocalMatrix;
            a = Vector3.Transform(a, inv);
            b = Vector3.Transform(b, inv);
        }
        edges = new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    /// <summary>The sum of the additive tints of every widget and panel on the object and above it.</summary>
    public static Color SumAddColor(GameObject go)
    {
        var c = Color.clear;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var o = t.gameObject;
            if (Live<UIWidget>(o) is { } w) c += w.addColor;
            if (Live<UIPanel>(o) is { } p) c += p.addColor;
        }
        return c;
    }

    /// <summary>
    /// Makes a copy of <paramref name="template"/> as the last child of <paramref name="parent"/>, on the
    /// parent's layer, at the parent's origin with no rotation and unit scale. Null for a null template.
    /// </summary>
    public static GameObject? AddChild(GameObject parent, Template? template)
    {
        if (template is null) return null;
        var go = template.Instantiate(parent.transform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        SetLayer(go, parent.layer);
        return go;
    }

    /// <summary>Makes an empty child of <paramref name="parent"/> on its layer.</summary>
    public static GameObject AddChild(GameObject parent, string name = "GameObject")
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.layer = parent.layer;
        return go;
    }

    /// <summary>Adds a child carrying a new component of type <typeparamref name="T"/>.</summary>
    public static T AddChild<T>(GameObject parent, string? name = null) where T : Component, new() =>
        AddChild(parent, name ?? typeof(T).Name).AddComponent<T>();

    public static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i).gameObject, layer);
    }

    /// <summary>Lets the widget on the object (if any) take pointer events.</summary>
    public static void MakeHitTarget(GameObject go)
    {
        if (go.GetComponent<UIWidget>() is { } w) w.raycastTarget = true;
    }

    /// <summary>One above the highest depth of every panel that exists.</summary>
    public static int GetNextUnusedDepth() => UIPanel.nextUnusedDepth;

    // --- interface sounds ---------------------------------------------------------------------

    /// <summary>The volume of the running loop's interface sounds (clicks); the options set it.</summary>
    public static float soundVolume
    {
        get => UILoopState.Current?.SoundVolume ?? 1f;
        set { if (UILoopState.CurrentOrNew is { } s) s.SoundVolume = value; }
    }

    /// <summary>Plays an interface sound at <paramref name="volume"/> times <see cref="soundVolume"/>; nothing when silent.</summary>
    public static AudioSource? PlaySound(AudioClip? clip, float volume = 1f)
    {
        volume *= soundVolume;
        if (clip is null || volume <= 0.01f || UILoopState.CurrentOrNew is not { } s) return null;
        if (!EngineObject.Exists(s.SoundObject) || s.SoundSource is null || !EngineObject.Exists(s.SoundSource))
        {
            s.SoundObject = new GameObject("UI Sound");
            s.SoundSource = s.SoundObject.AddComponent<AudioSource>();
            s.SoundSource.playOnAwake = false;
        }
        s.SoundSource.PlayOneShot(clip, volume);
        return s.SoundSource;
    }
}
