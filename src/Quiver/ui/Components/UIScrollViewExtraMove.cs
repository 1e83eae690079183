/*
 * Turns an item's height relative to its panel's clip offset into a sideways position. Start finds
 * the panel, later enables may search again, and Update rewrites local x only when that height has
 * changed.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>An item of a scrolled list that slides sideways along an easing curve as it leaves the middle.</summary>
[TemplateComponent]
public sealed class UIScrollViewExtraMove : Component
{
    public UIPanel? scrollView;
    public EaseCurves.EaseType easeType = EaseCurves.EaseType.linear;
    public float upperBorder = -200f;
    public float lowerBorder = 200f;
    public float offset = -50f;

    private Transform? mTrans;
    private UIPanel? mScroll;
    private bool mAutoFind;
    private bool mStarted;
    private float mLastPosY;

    protected override void Awake() => mTrans = transform;

    protected override void Start()
    {
        mStarted = true;
        FindScrollView();
    }

    protected override void OnEnable()
    {
        if (mStarted && (mAutoFind || mScroll is null)) FindScrollView();
    }

    private void FindScrollView()
    {
        var panel = UITools.FindInParents<UIPanel>(gameObject);
        // A panel assigned by hand that is not the nearest one above is kept; otherwise mAutoFind
        // lets later enables follow the item to a new parent panel.
        if (scrollView is null || (mAutoFind && panel != scrollView))
        {
            scrollView = panel;
            mAutoFind = true;
        }
        else if (scrollView == panel)
        {
            mAutoFind = true;
        }
        mScroll = scrollView;
    }

    protected override void Update()
    {
        if (mScroll is null || mTrans is null) return;
        var lp = mTrans.localPosition;
        float y = lp.Y - mScroll.clipOffset.Y;
        if (y == mLastPosY) return;
        mLastPosY = y;
        // With the default borders and offset, y = -100 gives t = 0.5 and a linear x of -25; t is
        // not clamped, so linear x keeps growing past a border.
        float t = y < 0f ? y / upperBorder : y / lowerBorder;
        float x = EaseCurves.Evaluate(easeType, 0f, offset, t);
        mTrans.localPosition = new Vector3(x, lp.Y, lp.Z);
    }
}
