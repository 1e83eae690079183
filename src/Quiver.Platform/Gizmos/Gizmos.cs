using System.Numerics;

namespace Quiver.Platform;

/// <summary>A component that draws guide lines with <see cref="Gizmos"/> while the debug overlay is on.</summary>
public abstract class GizmoBehaviour : Component
{
    protected internal override void OnEnable() => GizmoSystem.For(this)?.Add(this);
    protected internal override void OnDisable() => GizmoSystem.For(this)?.Remove(this);

    /// <summary>Draws this frame's lines; called once a frame while <see cref="Gizmos.overlay"/> is on.</summary>
    public abstract void OnDrawGizmos();
}

/// <summary>One guide line in world space.</summary>
public readonly record struct GizmoLine(Vector3 from, Vector3 to, Color color);

/// <summary>
/// Guide lines for laying out a scene: <see cref="DrawLine"/> between two points of the space of
/// <see cref="matrix"/>, in <see cref="color"/>. They are drawn through the main camera over the field (not
/// under the widgets) while the debug overlay is on: <c>--debug-overlay</c> at start, F3 in the window.
/// </summary>
public static class Gizmos
{
    /// <summary>The debug overlay: off unless switched on; F3 toggles it.</summary>
    public static bool overlay
    {
        get => EngineState.Current.GizmoOverlay;
        set => EngineState.Current.GizmoOverlay = value;
    }

    [ThreadStatic] private static Matrix4x4 sMatrix;
    [ThreadStatic] private static bool sMatrixSet;
    [ThreadStatic] internal static GizmoSystem? sCurrent;

    /// <summary>Local to world for the points drawn (identity by default).</summary>
    public static Matrix4x4 matrix
    {
        get => sMatrixSet ? sMatrix : Matrix4x4.Identity;
        set
        {
            sMatrix = value;
            sMatrixSet = true;
        }
    }

    [ThreadStatic] private static Color sColor;
    [ThreadStatic] private static bool sColorSet;

    public static Color color
    {
        get => sColorSet ? sColor : Color.white;
        set
        {
            sColor = value;
            sColorSet = true;
        }
    }

    /// <summary>A line from <paramref name="from"/> to <paramref name="to"/>, both in the space of <see cref="matrix"/>.</summary>
    public static void DrawLine(Vector3 from, Vector3 to)
    {
        var m = matrix;
        sCurrent?.lines.Add(new GizmoLine(Vector3.Transform(from, m), Vector3.Transform(to, m), color));
    }

    internal static void ResetState()
    {
        sMatrixSet = false;
        sColorSet = false;
    }

    /// <summary>
    /// The window-pixel ends (top left origin) of a world line seen through <paramref name="viewProjection"/>
    /// (the camera's GL view times its projection), cut where it crosses the near plane; false when none of it
    /// lies in front of the camera.
    /// </summary>
    public static bool Project(Matrix4x4 viewProjection, Vector3 from, Vector3 to, float width, float height, out Vector2 a, out Vector2 b)
    {
        a = b = default;
        var p = Vector4.Transform(new Vector4(from, 1f), viewProjection);
        var q = Vector4.Transform(new Vector4(to, 1f), viewProjection);
        // in front of the near plane: z > -w
        float dp = p.Z + p.W, dq = q.Z + q.W;
        if (dp <= 0f && dq <= 0f) return false;
        if (dp <= 0f) p = Vector4.Lerp(p, q, dp / (dp - dq) + 1e-5f);
        else if (dq <= 0f) q = Vector4.Lerp(q, p, dq / (dq - dp) + 1e-5f);
        a = ToPixels(p, width, height);
        b = ToPixels(q, width, height);
        return true;
    }

    private static Vector2 ToPixels(Vector4 clip, float width, float height)
    {
        float w = MathF.Max(clip.W, 1e-6f);
        return new Vector2((clip.X / w * 0.5f + 0.5f) * width, (0.5f - clip.Y / w * 0.5f) * height);
    }
}

/// <summary>
/// Runs the <see cref="GizmoBehaviour"/>s of a loop at the end of each frame while the overlay is on, each
/// with the identity matrix and white; F3 (in the frame it goes down) switches the overlay.
/// </summary>
public sealed class GizmoSystem : EngineSystem
{
    private readonly List<GizmoBehaviour> mItems = new();
    private readonly List<GizmoBehaviour> mRun = new();
    internal readonly List<GizmoLine> lines = new();

    /// <summary>The lines of the last frame, in world space.</summary>
    public IReadOnlyList<GizmoLine> Lines => lines;

    internal static GizmoSystem? For(Component c)
    {
        var loop = c.Loop;
        if (loop is null) return null;
        return loop.GetSystem<GizmoSystem>() ?? loop.AddSystem(new GizmoSystem());
    }

    internal void Add(GizmoBehaviour b)
    {
        if (!mItems.Contains(b)) mItems.Add(b);
    }

    internal void Remove(GizmoBehaviour b) => mItems.Remove(b);

    public override void BeginFrame()
    {
        if (Input.GetKeyDown(KeyCode.F3)) Gizmos.overlay = !Gizmos.overlay;
    }

    public override void EndFrame()
    {
        lines.Clear();
        if (!Gizmos.overlay || mItems.Count == 0) return;
        mRun.Clear();
        mRun.AddRange(mItems);
        var saved = Gizmos.sCurrent;
        Gizmos.sCurrent = this;
        try
        {
            for (int i = 0; i < mRun.Count; i++)
            {
                var b = mRun[i];
                if (!b.isActiveAndEnabled) continue;
                Gizmos.ResetState();
                try { b.OnDrawGizmos(); }
                catch (Exception e) { EngineLog.Exception(e, b); }
            }
        }
        finally
        {
            Gizmos.sCurrent = saved;
            Gizmos.ResetState();
        }
        mRun.Clear();
    }
}
