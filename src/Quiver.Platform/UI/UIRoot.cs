using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// The top of a widget hierarchy. A screen-space root scales its designed size (1280 x 720 by default) to fit
/// the window and keeps it fitted as the window is resized; one unit below it is one designed pixel. A
/// world-space root leaves its transform alone: its widgets lie in the field and are drawn by the field's camera.
/// </summary>
[TemplateComponent]
public sealed class UIRoot : Component
{
    public const int DesignedWidth = 1280, DesignedHeight = 720;

    /// <summary>The designed width and height in units.</summary>
    public int manualWidth = DesignedWidth;
    public int manualHeight = DesignedHeight;

    /// <summary>True for a root whose widgets live in the field (drawn through <see cref="worldCamera"/> or the main camera).</summary>
    public bool worldSpace;

    /// <summary>The camera drawing a world-space root; the main camera when unset.</summary>
    public Camera? worldCamera;

    /// <summary>Roots draw in this order (higher on top); panels of one root draw in their depth order.</summary>
    public int order;

    /// <summary>
    /// The camera drawing this screen-space root: an enabled camera on the root's object or one of its children
    /// (normally "Camera"). The root keeps it orthographic over the window, one world unit a window pixel; it
    /// draws the root when its culling mask holds the root's layer, in its depth order among the cameras, so its
    /// image effects and its moves act on the root's picture. Without one the root is drawn over every camera.
    /// </summary>
    public Camera? uiCamera { get; private set; }

    /// <summary>The enabled roots of the running loop.</summary>
    public static IReadOnlyList<UIRoot> list => EngineLoop.Current is { } loop ? UISystem.For(loop).Roots : Array.Empty<UIRoot>();

    /// <summary>Window pixels per unit (1 for world-space roots).</summary>
    public float pixelScale { get; private set; } = 1f;

    /// <summary>The window's height in this root's units.</summary>
    public int activeHeight => worldSpace ? manualHeight : (int)MathF.Round(Screen.height / pixelScale);

    /// <summary>The window's size in this root's units (the designed size for world-space roots).</summary>
    public Vector2 visibleSize => worldSpace ? new Vector2(manualWidth, manualHeight) : new Vector2(Screen.width / pixelScale, Screen.height / pixelScale);

    /// <summary>The scale that fits the designed size into a window of <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    public static float FitScale(int w, int h, int designedW = DesignedWidth, int designedH = DesignedHeight) =>
        MathF.Max(1e-4f, MathF.Min(Math.Max(1, w) / (float)Math.Max(1, designedW), Math.Max(1, h) / (float)Math.Max(1, designedH)));

    /// <summary>Fits the root to the window now (the toolkit does so every frame).</summary>
    public void UpdateScale() => Fit();

    /// <summary>Fits the root; true when its scale changed.</summary>
    internal bool Fit()
    {
        FitCamera();
        float s = worldSpace ? 1f : FitScale(Screen.width, Screen.height, manualWidth, manualHeight);
        bool changed = s != pixelScale;
        pixelScale = s;
        if (worldSpace) return changed;
        var want = new Vector3(s, s, s);
        if (transform.localScale != want) transform.localScale = want;
        return changed;
    }

    private void FitCamera()
    {
        uiCamera = null;
        if (worldSpace) return;
        var cam = gameObject.GetComponent<Camera>();
        if (cam is not { enabled: true })
        {
            cam = null;
            var t = transform;
            for (int i = 0; i < t.childCount && cam is null; i++)
                if (t.GetChild(i).gameObject is { activeSelf: true } child && child.GetComponent<Camera>() is { enabled: true } c) cam = c;
        }
        if (cam is null) return;
        uiCamera = cam;
        cam.orthographic = true;
        cam.orthographicSize = cam.pixelHeight * 0.5f;
    }

    /// <summary>The world point at the window's centre: the UI camera's position when it has one (a shaken camera moves the picture).</summary>
    private Vector3 ViewCentre => uiCamera is { } c && EngineObject.Exists(c) ? c.transform.position : transform.position;

    /// <summary>The window point (pixels, origin bottom left) of a world point under this root.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        if (worldSpace) return (worldCamera ?? Camera.main)?.WorldToScreenPoint(world) ?? Vector3.Zero;
        var o = ViewCentre;
        return new Vector3(world.X - o.X + Screen.width * 0.5f, world.Y - o.Y + Screen.height * 0.5f, 0f);
    }

    /// <summary>The world point on the root's plane under a window point (pixels, origin bottom left).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        if (worldSpace)
        {
            var cam = worldCamera ?? Camera.main;
            if (cam is null) return Vector3.Zero;
            var ray = cam.ScreenPointToRay(screen);
            var n = transform.forward;
            float d = Vector3.Dot(ray.direction, n);
            if (MathF.Abs(d) < 1e-6f) return ray.origin;
            float t = Vector3.Dot(transform.position - ray.origin, n) / d;
            return ray.origin + ray.direction * t;
        }
        var o = ViewCentre;
        return new Vector3(screen.X - Screen.width * 0.5f + o.X, screen.Y - Screen.height * 0.5f + o.Y, transform.position.Z);
    }

    protected internal override void Awake()
    {
        if (gameObject.GetComponent<UIPanel>() is null) gameObject.AddComponent<UIPanel>();
    }

    protected internal override void OnEnable()
    {
        UpdateScale();
        if (Loop is { } loop) UISystem.For(loop).Register(this);
    }

    protected internal override void OnDisable()
    {
        if (Loop is { } loop) UISystem.For(loop).Unregister(this);
    }
}
