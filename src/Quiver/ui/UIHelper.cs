using Quiver.Platform;

namespace Quiver;

/// <summary>The widget-toolkit operations the UI framework builds on, in one place.</summary>
internal static class UIHelper
{
    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> at its origin, unrotated, unit scale, on its layer.</summary>
    public static GameObject AddChild(Transform parent, Template template) => UITools.AddChild(parent.gameObject, template)!;

    public static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && EngineObject.Exists(go)) go.SetActive(active);
    }

    /// <summary>Puts the object's panel above every panel that exists.</summary>
    public static void BringPanelToFront(GameObject go)
    {
        var panel = go.GetComponent<UIPanel>();
        if (panel is not null) panel.depth = UITools.GetNextUnusedDepth();
    }

    public static void SetText(Transform? labelObject, string? text)
    {
        var label = labelObject?.GetComponent<UILabel>();
        if (label is not null) label.text = text ?? "";
    }

    /// <summary>Makes <paramref name="handler"/> the object's only click handler.</summary>
    public static void SetOnClick(GameObject go, Action<GameObject> handler) => UIEventListener.Get(go).onClick = handler;

    public static UIPlayTween? PlayTweenOf(GameObject go) => go.GetComponent<UIPlayTween>();

    /// <summary>
    /// Adds <paramref name="callback"/> (once) to the finish of what the play-tween plays: the tween of its
    /// target and group that ends last. Nothing when it plays none of the game's tweens.
    /// </summary>
    public static void AddFinished(UIPlayTween play, Action callback)
    {
        var key = UITweener.GetKeyUITweener(TweensOf(play));
        key?.AddOnFinished(callback);
    }

    public static bool PlaysAnyTween(UIPlayTween play) => TweensOf(play).Length > 0;

    public static void PlayForward(UIPlayTween play) => play.Play(true);

    private static UITweener[] TweensOf(UIPlayTween play)
    {
        var target = play.tweenTarget ?? play.gameObject;
        if (!EngineObject.Exists(target)) return Array.Empty<UITweener>();
        var all = play.includeChildren ? target.GetComponentsInChildren<UITweener>(true) : target.GetComponents<UITweener>();
        return Array.FindAll(all, t => t.tweenGroup == play.tweenGroup);
    }

    public static void AddToggleChanged(UIToggle toggle, Action changed) => toggle.onChange.Add(changed);

    /// <summary>The toggle's state; its start value before it started.</summary>
    public static bool IsToggleOn(UIToggle? toggle) => toggle is not null && toggle.value;

    public static void SwitchToggleOn(UIToggle? toggle)
    {
        if (toggle is not null) toggle.value = true;
    }

    public static void SetUVRect(UITexture texture, float x, float y, float w, float h) => texture.uvRect = new System.Numerics.Vector4(x, y, w, h);

    /// <summary>The toolkit's main UI camera: the first event camera.</summary>
    public static UICamera? MainUICamera() => UICamera.list.Count > 0 ? UICamera.list[0] : null;

    /// <summary>A grid's ordered child list when the object has a grid, else its children in order.</summary>
    public static void OrderedChildren(GameObject go, List<Transform> into)
    {
        into.Clear();
        var grid = go.GetComponent<UIGrid>();
        if (grid is not null)
        {
            into.AddRange(grid.GetChildList());
            return;
        }
        foreach (var c in go.transform.Children) into.Add(c);
    }
}
