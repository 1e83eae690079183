using System.Numerics;

namespace Quiver.Platform;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A camera looking along its transform's +z, perspective or (with <see cref="orthographic"/>) parallel.
/// Screen points are pixels with the origin at the bottom left; their z is the distance in front of the camera.
/// </summary>
[TemplateComponent]
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    /// <summary>Parallel projection: the view is a box <see cref="orthographicSize"/> high each way from the centre.</summary>
    public bool orthographic { get; set; }
    /// <summary>Half the view's height in world units when <see cref="orthographic"/>.</summary>
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int cullingMask { get; set; } = LayerMask.Everything;
    /// <summary>Cameras draw in increasing depth; a deeper camera draws over a shallower one.</summary>
    public float depth { get; set; }

    /// <summary>Where the camera draws; null is the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    public int pixelWidth => Math.Max(1, targetTexture?.width ?? Screen.width);
    public int pixelHeight => Math.Max(1, targetTexture?.height ?? Screen.height);
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            var loop = EngineLoop.Current;
            if (loop is null) return null;
            var sys = loop.GetSystem<RenderSystem>();
            if (sys is not null) return sys.MainCamera;
            foreach (var go in loop.Scene.AllActive())
            {
                if (go.tag != MainCameraTag) continue;
                var cam = go.GetComponent<Camera>();
                if (cam is { enabled: true }) return cam;
            }
            return null;
        }
    }

    /// <summary>
    /// Takes every setting of <paramref name="other"/>: projection, clearing, culling mask, depth and target,
    /// and its object's layer and world pose.
    /// </summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        fieldOfView = other.fieldOfView;
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        backgroundColor = other.backgroundColor;
        clearFlags = other.clearFlags;
        cullingMask = other.cullingMask;
        depth = other.depth;
        targetTexture = other.targetTexture;
        gameObject.layer = other.gameObject.layer;
        transform.SetPositionAndRotation(other.transform.position, other.transform.rotation);
    }

    /// <summary>
    /// The order cameras draw in: those with a target texture first (so that cameras on the window can
    /// use their pictures in the same frame), each group by increasing depth, equal depths as listed.
    /// </summary>
    public static void SortForDrawing(IReadOnlyList<Camera> cameras, List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int at = into.Count;
            while (at > 0 && DrawsAfter(into[at - 1], c)) at--;
            into.Insert(at, c);
        }
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        bool aTex = a.targetTexture is not null, bTex = b.targetTexture is not null;
        if (aTex != bTex) return bTex;
        return a.depth > b.depth;
    }

    /// <summary>Whether the camera draws objects on <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space: x right, y up, z forward (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Pixels on screen per metre of size at view depth 1 (perspective; divide by the depth) or at any depth (orthographic).</summary>
    internal float PixelsPerUnit => pixelHeight * 0.5f / (orthographic ? OrthoHalfHeight : TanHalfFov);

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathEx.Deg2Rad);

    private float OrthoHalfHeight => MathF.Max(1e-5f, MathF.Abs(orthographicSize));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        if (orthographic)
        {
            float hh = OrthoHalfHeight;
            return new Vector3((c.X / (hh * aspect) + 1f) * 0.5f, (c.Y / hh + 1f) * 0.5f, c.Z);
        }
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        float th = TanHalfFov;
        float nx = c.X / (z * th * aspect);
        float ny = c.Y / (z * th);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at a viewport point, <c>z</c> in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        if (orthographic) return ViewportOrigin(viewport.X, viewport.Y) + transform.forward * viewport.Z;
        var dir = ViewportDirection(viewport.X, viewport.Y);
        // dir has unit forward component, so scaling by z lands on the plane at depth z
        return transform.position + dir * viewport.Z;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    /// <summary>The ray through a viewport point: from the eye, or (orthographic) along the view from the camera's plane.</summary>
    public Ray ViewportPointToRay(Vector3 viewport) => orthographic
        ? new(ViewportOrigin(viewport.X, viewport.Y), transform.forward)
        : new(transform.position, ViewportDirection(viewport.X, viewport.Y));

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0f));

    /// <summary>The point of an orthographic view's plane through the camera at a viewport point.</summary>
    private Vector3 ViewportOrigin(float vx, float vy)
    {
        float hh = OrthoHalfHeight;
        var local = new Vector3((vx * 2f - 1f) * hh * aspect, (vy * 2f - 1f) * hh, 0f);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    private Vector3 ViewportDirection(float vx, float vy)
    {
        float th = TanHalfFov;
        var local = new Vector3((vx * 2f - 1f) * th * aspect, (vy * 2f - 1f) * th, 1f);
        return Vector3.Transform(local, transform.rotation);
    }

    /// <summary>
    /// Whether a world-space sphere may be seen: false only when it lies wholly outside one of the six
    /// planes of the view (the renderer skips such objects). <paramref name="worldToCamera"/> is
    /// <see cref="worldToCameraMatrix"/>, passed in so a frame computes it once.
    /// </summary>
    public bool SphereInView(Vector3 center, float radius, in Matrix4x4 worldToCamera)
    {
        var c = Vector3.Transform(center, worldToCamera);
        if (c.Z < nearClipPlane - radius || c.Z > farClipPlane + radius) return false;
        if (orthographic)
        {
            float hh = OrthoHalfHeight;
            return MathF.Abs(c.X) - hh * aspect <= radius && MathF.Abs(c.Y) - hh <= radius;
        }
        float tv = TanHalfFov, th = tv * aspect;
        // side planes through the eye: x = ±z·th, y = ±z·tv; a sphere is out when past one by its radius
        if (MathF.Abs(c.X) - c.Z * th > radius * MathF.Sqrt(1f + th * th)) return false;
        if (MathF.Abs(c.Y) - c.Z * tv > radius * MathF.Sqrt(1f + tv * tv)) return false;
        return true;
    }

    /// <summary>Clip-space projection for OpenGL (right-handed view space looking down -z, depth -1..1), row-vector form.</summary>
    public Matrix4x4 GlProjection()
    {
        // an orthographic view may start behind the camera (a UI camera sits on its widgets' plane)
        float n = orthographic ? nearClipPlane : MathF.Max(1e-4f, nearClipPlane), fa = MathF.Max(n + 1e-3f, farClipPlane);
        if (orthographic)
        {
            float hh = OrthoHalfHeight;
            return new Matrix4x4(
                1f / (hh * aspect), 0, 0, 0,
                0, 1f / hh, 0, 0,
                0, 0, 2f / (n - fa), 0,
                0, 0, (fa + n) / (n - fa), 1);
        }
        float f = 1f / TanHalfFov;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (n - fa), -1,
            0, 0, 2 * fa * n / (n - fa), 0);
    }

    /// <summary>World (game coordinates) to OpenGL view space: the game's z is flipped here, once.</summary>
    public Matrix4x4 GlView() => worldToCameraMatrix * RenderMath.FlipZ;

    protected internal override void OnEnable() => RenderSystem.Of(this)?.Add(this);
    protected internal override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}

/// <summary>The one place where game coordinates (left-handed, z forward) meet OpenGL's right-handed ones.</summary>
public static class RenderMath
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);
}
