/*
 * Projects the target through its scene camera to screen pixels, adds uiOffset there, and turns
 * the sum back into a world point through the main UI camera. Update repeats this every frame, and
 * SetTarget also does it at once so the widget does not linger at its old place. Nothing moves
 * until Awake has stored the transform and both camera and target are set.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Keeps a widget over a point of the 3D scene as a scene camera sees it.</summary>
[TemplateComponent]
public sealed class UIFollowWorldObject : Component
{
    public Vector3 widgetOffset;
    public Vector3 uiOffset;
    public Camera? targetCamera;
    public Transform? target;
    public bool followDamping;
    public float damping = 5f;

    private Transform? myTransform;

    protected override void Awake() => myTransform = transform;

    public void SetTarget(Camera? cam, Transform? t) => SetTarget(cam, t, Vector3.Zero);

    public void SetTarget(Camera? cam, Transform? t, Vector3 offset)
    {
        targetCamera = cam;
        target = t;
        uiOffset = offset;
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (targetCamera is null || target is null || myTransform is null) return;
        var s = targetCamera.WorldToScreenPoint(target.position) + uiOffset;
        var ui = UIHelper.MainUICamera();
        if (ui is null) return;
        var w = ui.ScreenToWorldPoint(s);
        var world = new Vector3(w.X, w.Y, 0f);
        if (followDamping)
        {
            var parent = myTransform.parent;
            var goal = (parent is null ? world : parent.InverseTransformPoint(world)) + widgetOffset;
            // The cap at 1 stops a long frame from overshooting: with damping 5, a 0.1 s frame
            // covers half the remaining distance and 0.2 s or more covers it all.
            float k = MathF.Min(GameTime.realDeltaTime * damping, 1f);
            myTransform.localPosition = Vector3.Lerp(myTransform.localPosition, goal, k);
        }
        else
        {
            myTransform.position = world;
            myTransform.localPosition += widgetOffset;
        }
    }
}
