using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>A guide circle in a transform's local horizontal plane, drawn while the debug overlay is on.</summary>
[TemplateComponent]
public sealed class GizmosCircle : GizmoBehaviour
{
    public const float MinTheta = 0.0001f;

    public Transform? mTransform;
    public float mRadius = 1f;
    /// <summary>The angle step in radians.</summary>
    public float mTheta = 0.1f;
    public Color mColor = Color.green;

    protected override void Start()
    {
        if (mTransform is null) EngineLog.Error("Transform is NULL.");
    }

    public override void OnDrawGizmos()
    {
        if (mTransform is null || !EngineObject.Exists(mTransform)) return;
        if (mTheta < MinTheta) mTheta = MinTheta;
        var savedMatrix = Gizmos.matrix;
        var savedColor = Gizmos.color;
        Gizmos.matrix = mTransform.localToWorldMatrix;
        Gizmos.color = mColor;
        var first = Vector3.Zero;
        var last = Vector3.Zero;
        bool any = false;
        for (float theta = 0f; theta < 2f * MathF.PI; theta += mTheta)
        {
            var p = new Vector3(mRadius * MathF.Cos(theta), 0f, mRadius * MathF.Sin(theta));
            if (any) Gizmos.DrawLine(last, p);
            else first = p;
            last = p;
            any = true;
        }
        if (any) Gizmos.DrawLine(last, first);
        Gizmos.color = savedColor;
        Gizmos.matrix = savedMatrix;
    }
}

/// <summary>A cubic Bezier curve through four control points.</summary>
public sealed class Bezier
{
    public Vector3 p0, p1, p2, p3;

    public Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        this.p0 = p0; this.p1 = p1; this.p2 = p2; this.p3 = p3;
    }

    public Vector3 GetPoint(float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}

/// <summary>
/// A guide curve between two transforms, bent towards the optional handles, drawn while the debug overlay is
/// on in the current gizmo colour in <see cref="split"/> steps; the last step, onto the end point, is left out.
/// </summary>
[TemplateComponent]
public sealed class BezierLineCheck : GizmoBehaviour
{
    public Transform? startPoint, endPoint, startHandle, endHandle;
    public int split = 100;
    /// <summary>Kept with the curve's settings; the drawing uses the current gizmo colour.</summary>
    public Color lineColor = new(1f, 0f, 1f);
    [NotInTemplate] public Bezier? mBezier;

    private static bool Live(Transform? t) => t is not null && EngineObject.Exists(t);

    public override void OnDrawGizmos()
    {
        if (!Live(startPoint) || !Live(endPoint)) return;
        var p0 = startPoint!.position;
        var p3 = endPoint!.position;
        var p1 = Live(startHandle) ? startHandle!.position : p0;
        var p2 = Live(endHandle) ? endHandle!.position : p3;
        mBezier ??= new Bezier(p0, p1, p2, p3);
        (mBezier.p0, mBezier.p1, mBezier.p2, mBezier.p3) = (p0, p1, p2, p3);
        if (split < 2) return;
        var from = p0;
        for (int i = 1; i < split; i++)
        {
            var to = mBezier.GetPoint(i / (float)split);
            Gizmos.DrawLine(from, to);
            from = to;
        }
    }
}
