/*
 * Moves a widget between two depths on a timer: Start checks the settings and arms the schedule,
 * and Update calls DoAction at each due time, with flag telling which way the next toggle goes.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Toggles its widget's depth down by <see cref="value"/> and back, first after <see cref="time"/> seconds, then every <see cref="repeatRate"/> (scaled time).</summary>
[TemplateComponent]
public sealed class DepthAnimation : Component
{
    public int time;
    public float repeatRate;
    public int value;
    public bool flag;

    private UIWidget? widget;
    private bool mRepeating;
    private float mElapsed, mNext;

    protected override void Start()
    {
        widget = GetComponent<UIWidget>();
        if (repeatRate <= 0f || value <= 0 || widget is null) return;
        flag = true;
        mRepeating = true;
        mElapsed = 0f;
        mNext = time;
    }

    protected override void Update()
    {
        if (!mRepeating) return;
        mElapsed += Time.deltaTime;
        // Catches up after a long frame: with time 1 and repeatRate 0.5, an elapsed 2.1 runs the
        // toggles due at 1, 1.5 and 2. The positive repeatRate required by Start lets the loop
        // end.
        while (mElapsed >= mNext - 1e-4f)
        {
            DoAction();
            mNext += repeatRate;
        }
    }

    public void DoAction()
    {
        if (widget is null) return;
        if (flag)
        {
            widget.depth -= value;
            flag = false;
        }
        else
        {
            widget.depth += value;
            flag = true;
        }
    }
}
