using Quiver.Platform;

namespace Quiver;

/// <summary>The arrow screen's speech bubble: after an idle spell it says the shown arrow's line for a while.</summary>
internal sealed class ArrowBubble
{
    private readonly BallPageHandler o;

    public ArrowBubble(BallPageHandler owner) => o = owner;

    public void Step()
    {
        if (!ScreenUtil.Live(o.bubble)) return;
        float dt = GameTime.deltaTime;
        if (o.bubbleIdleTimer > 0f)
        {
            o.bubbleIdleTimer -= dt;
            if (o.bubbleIdleTimer <= 0f) Show();
        }
        else if (o.bubbleShowTimer > 0f)
        {
            o.bubbleShowTimer -= dt;
            if (o.bubbleShowTimer <= 0f) ScreenUtil.Show(o.bubble, false);
        }
    }

    private void Show()
    {
        o.bubbleText = o.shownRow is { } r ? BubbleText(r.mId, ScreenUtil.IsCN) : null;
        if (o.bubbleText is null)
        {
            o.bubbleIdleTimer = o.bubbleIdleTime;
            return;
        }
        o.bubbleIdleTimer = -1f;
        o.bubbleShowTimer = o.bubbleShowTime;
        var bubble = o.bubble!;
        ScreenUtil.Show(bubble, true);
        var label = ScreenUtil.ChildLabel(bubble);
        if (label is null) return;
        label.text = o.bubbleText;
        if (bubble.GetComponent<UIWidget>() is { } w)
        {
            var size = label.printedSize;
            w.width = (int)(size.X + 18f);
            w.height = (int)(size.Y + 56f);
        }
    }

    /// <summary>A browse or a change of arrow: the bubble goes and the idle spell starts again.</summary>
    public void Restart()
    {
        if (!ScreenUtil.Live(o.bubble)) return;
        ScreenUtil.Show(o.bubble, false);
        o.bubbleIdleTimer = o.bubbleIdleTime;
    }

    /// <summary>The first bubble line of the arrow, in Chinese for CN and in English otherwise; null when it has none.</summary>
    public static string? BubbleText(int arrowId, bool cn)
    {
        var table = ScreenUtil.Table(static t => t.FindArrowBubbleInfo());
        if (table is null || !table.mData.TryGetValue(arrowId, out var rows) || rows.Count == 0) return null;
        return cn ? rows[0].mText : rows[0].mTextEN;
    }
}
