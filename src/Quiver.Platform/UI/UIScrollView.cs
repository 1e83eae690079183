using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// Scrolls the content of its clipping panel (the panel on its own object) when dragged: the panel's object
/// moves and its clip offset moves the other way, so the view stays put and the content slides. After a
/// release the content coasts on its momentum, and content dragged past its edges springs back.
/// </summary>
[TemplateComponent]
public sealed class UIScrollView : Component
{
    public enum Movement { Horizontal, Vertical, Unrestricted }
    public enum DragEffect { None, Momentum, MomentumAndSpring }

    public Movement movement = Movement.Vertical;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    /// <summary>Keep the content inside the view (spring back when it was dragged out).</summary>
    public bool restrictWithinPanel = true;
    /// <summary>Ignore drags when the content fits the view.</summary>
    public bool disableDragIfFits;
    /// <summary>Per cent of the drag speed the content keeps when let go.</summary>
    public float momentumAmount = 35f;
    /// <summary>How fast momentum dies away (per second).</summary>
    public float dampenStrength = 9f;
    /// <summary>How fast content springs back inside (per second).</summary>
    public float springStrength = 13f;
    /// <summary>Units moved per wheel notch.</summary>
    public float scrollWheelFactor = 40f;

    public Action? onDragStarted, onDragFinished, onMomentumMove, onStoppedMoving;
    /// <summary>Called after every drag step that moved the content.</summary>
    public Action? onDragMove;

    private UIPanel? mPanel;
    private bool mPressed, mDragging, mMoving;
    private Vector3 mMomentum;

    public UIPanel? panel => mPanel ??= GetComponent<UIPanel>();

    /// <summary>The content's box in the panel's space (measured on every read, so added rows count at once).</summary>
    public UIBounds bounds => UIBounds.Relative(transform, transform);

    /// <summary>Kept for callers that expect to ask for a new measure; bounds are always measured afresh.</summary>
    public void InvalidateBounds() { }

    public bool canMoveHorizontally => movement != Movement.Vertical;
    public bool canMoveVertically => movement != Movement.Horizontal;

    public bool shouldMove
    {
        get
        {
            if (!disableDragIfFits) return true;
            var p = panel;
            if (p is null) return true;
            var b = bounds;
            var view = p.finalClipRegion;
            return (canMoveHorizontally && b.size.X > view.Z) || (canMoveVertically && b.size.Y > view.W);
        }
    }

    /// <summary>Moves the content by <paramref name="delta"/> in the panel's space.</summary>
    public void MoveRelative(Vector3 delta)
    {
        if (panel is not { } p) return;
        if (!canMoveHorizontally) delta.X = 0;
        if (!canMoveVertically) delta.Y = 0;
        delta.Z = 0;
        if (delta == Vector3.Zero) return;
        var t = transform;
        t.localPosition += Vector3.Transform(delta, Matrix4x4.CreateFromQuaternion(t.localRotation)) * t.localScale;
        p.clipOffset -= new Vector2(delta.X, delta.Y);
    }

    /// <summary>How far the content must move to lie within the view (zero when it does).</summary>
    public Vector3 ConstrainOffset()
    {
        if (panel is not { } p) return Vector3.Zero;
        var b = bounds;
        var off = p.CalculateConstrainOffset(new Vector2(b.min.X, b.min.Y), new Vector2(b.max.X, b.max.Y));
        if (!canMoveHorizontally) off.X = 0;
        if (!canMoveVertically) off.Y = 0;
        return off;
    }

    /// <summary>Puts the content back inside the view, at once or by springing.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var off = ConstrainOffset();
        if (off.LengthSquared() < 0.01f) return false;
        if (instant) { MoveRelative(off); mMomentum = Vector3.Zero; }
        else mMoving = true;
        return true;
    }

    /// <summary>Moves the content to a drag amount per axis: 0 shows its start (left, top), 1 its end.</summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        if (panel is not { } p) return;
        var b = bounds;
        var view = p.finalClipRegion;
        float hx = view.Z * 0.5f, hy = view.W * 0.5f;
        var soft = p.clipSoftness;
        hx -= soft.X; hy -= soft.Y;
        float left = b.min.X + hx, right = b.max.X - hx;
        float top = b.max.Y - hy, bottom = b.min.Y + hy;
        float cx = view.X, cy = view.Y;
        if (canMoveHorizontally && right > left) cx = left + (right - left) * Math.Clamp(x, 0f, 1f);
        if (canMoveVertically && top > bottom) cy = top - (top - bottom) * Math.Clamp(y, 0f, 1f);
        MoveRelative(new Vector3(view.X - cx, view.Y - cy, 0));
        mMomentum = Vector3.Zero;
    }

    /// <summary>Back to the start: the top (vertical) or left (horizontal) end of the content.</summary>
    public void ResetPosition()
    {
        InvalidateBounds();
        SetDragAmount(0f, 0f, false);
        mMoving = false;
    }

    /// <summary>Starts or ends a drag (the content's items forward their presses here).</summary>
    public void Press(bool pressed)
    {
        if (pressed)
        {
            if (!shouldMove) return;
            mPressed = true;
            mDragging = false;
            mMomentum = Vector3.Zero;
            mMoving = false;
        }
        else
        {
            bool was = mDragging;
            mPressed = false;
            mDragging = false;
            if (dragEffect == DragEffect.None) mMomentum = Vector3.Zero;
            if (restrictWithinPanel && dragEffect != DragEffect.MomentumAndSpring) RestrictWithinBounds(true);
            else mMoving = true;
            if (was) onDragFinished?.Invoke();
        }
    }

    /// <summary>Moves the content with a drag of <paramref name="screenDelta"/> pixels.</summary>
    public void Drag(Vector2 screenDelta)
    {
        if (!mPressed || panel is not { } p) return;
        if (!mDragging)
        {
            mDragging = true;
            onDragStarted?.Invoke();
        }
        // window pixels to the panel's units
        var scale = transform.lossyScale;
        var delta = new Vector3(screenDelta.X / MathF.Max(1e-4f, scale.X), screenDelta.Y / MathF.Max(1e-4f, scale.Y), 0);
        if (!canMoveHorizontally) delta.X = 0;
        if (!canMoveVertically) delta.Y = 0;
        // past the edges the content follows at half the drag
        if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring)
        {
            var off = ConstrainOffset();
            if (off.X != 0 && MathF.Sign(off.X) != MathF.Sign(delta.X)) delta.X *= 0.5f;
            if (off.Y != 0 && MathF.Sign(off.Y) != MathF.Sign(delta.Y)) delta.Y *= 0.5f;
        }
        MoveRelative(delta);
        onDragMove?.Invoke();
        float dt = MathF.Max(1e-3f, Time.unscaledDeltaTime);
        // the momentum follows the drag speed, smoothed over a few frames
        var speed = delta / dt * (momentumAmount / 100f);
        mMomentum = Vector3.Lerp(mMomentum, speed, 0.5f);
        if (restrictWithinPanel && dragEffect != DragEffect.MomentumAndSpring) RestrictWithinBounds(true);
    }

    public void Scroll(float notches)
    {
        if (!shouldMove) return;
        var d = canMoveVertically ? new Vector3(0, -notches * scrollWheelFactor, 0) : new Vector3(notches * scrollWheelFactor, 0, 0);
        mMomentum += d * 10f;
        mMoving = true;
    }

    protected internal override void LateUpdate()
    {
        if (mPressed || panel is null) return;
        float dt = MathF.Min(Time.unscaledDeltaTime, 0.1f);
        if (dt <= 0f) return;
        bool moved = false;
        if (dragEffect != DragEffect.None && mMomentum.LengthSquared() > 0.01f)
        {
            MoveRelative(mMomentum * dt);
            mMomentum *= MathF.Exp(-dampenStrength * dt);
            moved = true;
            onMomentumMove?.Invoke();
            if (restrictWithinPanel && dragEffect != DragEffect.MomentumAndSpring) RestrictWithinBounds(true);
        }
        else mMomentum = Vector3.Zero;

        if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring && mMoving)
        {
            var off = ConstrainOffset();
            if (off.LengthSquared() > 0.01f)
            {
                // springing back eats the momentum that pushes further out
                if (off.X != 0 && MathF.Sign(off.X) != MathF.Sign(mMomentum.X)) mMomentum.X = 0;
                if (off.Y != 0 && MathF.Sign(off.Y) != MathF.Sign(mMomentum.Y)) mMomentum.Y = 0;
                float k = 1f - MathF.Exp(-springStrength * dt);
                var step = off * k;
                if (off.LengthSquared() < 1f) step = off;
                MoveRelative(step);
                moved = true;
            }
        }
        if (!moved && mMoving)
        {
            mMoving = false;
            onStoppedMoving?.Invoke();
        }
    }

    /// <summary>Moves <paramref name="target"/> so that its widgets lie within the panel's view.</summary>
    public static bool ConstrainWithin(UIPanel panel, Transform target, bool immediate)
    {
        var b = UIBounds.Relative(panel.transform, target);
        var off = panel.CalculateConstrainOffset(new Vector2(b.min.X, b.min.Y), new Vector2(b.max.X, b.max.Y));
        if (off.LengthSquared() < 0.01f) return false;
        var world = panel.transform.TransformVector(off);
        var parent = target.parent;
        var local = parent is null ? world : parent.InverseTransformVector(world);
        target.localPosition += local;
        return true;
    }
}

/// <summary>Lets a scroll view's items drag it: presses, drags and wheel turns on this object go to the scroll view above.</summary>
[TemplateComponent]
public sealed class UIDragScrollView : Component, IUIPressHandler, IUIDragHandler, IUIScrollHandler
{
    public UIScrollView? scrollView;

    protected internal override void Awake() => UITools.MakeHitTarget(gameObject);

    private UIScrollView? View => scrollView is not null && Exists(scrollView) ? scrollView : (scrollView = UITools.FindInParents<UIScrollView>(gameObject));

    void IUIPressHandler.OnPress(bool down) => View?.Press(down);
    void IUIDragHandler.OnDrag(Vector2 delta) => View?.Drag(delta);
    void IUIScrollHandler.OnScroll(float delta) => View?.Scroll(delta);
}
