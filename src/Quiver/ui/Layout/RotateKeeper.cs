using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A 3D carousel: items on a circle around a centre, an automatic spin about the world up axis, turning by
/// touch, and a tweened stop that brings a chosen item to the front.
/// </summary>
[TemplateComponent]
public sealed class RotateKeeper : Component
{
    public Transform? mMidTrans;
    public float mSpeed = 100f;
    public float mDistnce = 300f;
    public List<Transform> mAllTrans = new();
    public List<float> stopIndexRotateY = new();
    public bool mSwitchRotate;
    [NotInTemplate] public Action? mCallBack;
    public float mMouseControlSpeed = 100f;
    public bool mMouseControl = true;
    public bool mMouseControlAuthority;

    protected override void Awake() => Reset();

    public void Begin() => mSwitchRotate = true;

    public void SwitchMouseControl(bool mouseControl) => mMouseControl = mouseControl;

    /// <summary>Lays the items out: whole-degree steps of 360 / n, item i at (i + 1) steps from the x axis.</summary>
    public void Reset()
    {
        if (mMidTrans is null || mAllTrans.Count == 0) return;
        int step = 360 / mAllTrans.Count;
        for (int i = 0; i < mAllTrans.Count; i++)
        {
            var item = mAllTrans[i];
            if (item is null) continue;
            float a = step * (i + 1) * MathF.PI / 180f;
            item.localPosition = new Vector3(mDistnce * MathF.Cos(a), 0f, mDistnce * MathF.Sin(a));
            var container = item.Find("container");
            if (container is null) continue;
            container.localPosition = Vector3.Zero;
            container.localScale = Vector3.One;
        }
    }

    protected override void Update()
    {
        if (mMidTrans is null || !mSwitchRotate) return;
        transform.RotateAround(mMidTrans.position, Vector3.UnitY, Time.deltaTime * mSpeed);
    }

    protected override void FixedUpdate()
    {
        if (!mMouseControlAuthority || !mMouseControl || mSwitchRotate) return;
        float a = 0f;
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Moved) a = touch.deltaPosition.X * Time.deltaTime * mMouseControlSpeed;
        }
        transform.Rotate(Vector3.UnitY, -a);
    }

    /// <summary>Stops the spin and tweens the carousel to the stop angle of <paramref name="stopIndex"/>.</summary>
    public void Stop(int stopIndex, Action? callBack)
    {
        mSwitchRotate = false;
        if (stopIndex < 0 || stopIndex >= stopIndexRotateY.Count)
        {
            callBack?.Invoke();
            Reset();
            return;
        }
        var tween = GetComponent<TweenRotation>();
        if (tween is null)
        {
            DebugUtils.LogError(nameof(RotateKeeper) + " on " + name + " needs a " + nameof(TweenRotation) + " to stop on an item");
            return;
        }
        tween.from = new Vector3(0f, transform.localEulerAngles.Y, 0f);
        tween.to = new Vector3(0f, stopIndexRotateY[stopIndex], 0f);
        var container = stopIndex < mAllTrans.Count ? mAllTrans[stopIndex]?.Find("container") : null;
        mCallBack = callBack;
        if (callBack is not null)
        {
            tween.AddOnFinished(new EventDelegate(() =>
            {
                var cgo = container?.gameObject;
                UITweener.ResetAllToBegining(cgo, true);
                UITweener.PlayAllTweener(cgo, true, false, false);
                tween.ClearOnFinished();
            }));
        }
        UITweener.ResetAllToBegining(gameObject, true);
        UITweener.PlayAllTweener(gameObject, true, false, false);
    }

    /// <summary>Invokes the stored callback once and forgets it.</summary>
    public void EndContainerTween()
    {
        var cb = mCallBack;
        mCallBack = null;
        cb?.Invoke();
    }
}
