using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The group helpers behind <see cref="UITweener"/>'s statics: play, reset or play-and-destroy every tween of
/// an object (with its active descendants when asked), and the key tween, the one that ends last.
/// </summary>
internal static class TweenGroups
{
    // lists for the group helpers, which run on every hit and coin flight; a stack, as a tween may start another
    // group; one per thread, as each loop runs on its own
    [ThreadStatic] private static Stack<List<UITweener>>? sTweenLists;

    private static List<UITweener> Rent(GameObject obj, bool includeChildren)
    {
        var lists = sTweenLists ??= new Stack<List<UITweener>>();
        var list = lists.Count > 0 ? lists.Pop() : new List<UITweener>();
        if (includeChildren) obj.GetComponentsInChildren(list);
        else obj.GetComponents(list);
        return list;
    }

    private static void Return(List<UITweener> list)
    {
        list.Clear();
        (sTweenLists ??= new Stack<List<UITweener>>()).Push(list);
    }

    /// <summary>The object's tweens; with <paramref name="includeChildren"/> also those of its active descendants.</summary>
    private static UITweener[] TweensOf(GameObject obj, bool includeChildren) =>
        includeChildren ? obj.GetComponentsInChildren<UITweener>() : obj.GetComponents<UITweener>();

    public static void PlayAll(GameObject? obj, bool forward, bool reset, bool includeChildren)
    {
        if (!EngineObject.Exists(obj)) return;
        var tweens = Rent(obj!, includeChildren);
        try
        {
            foreach (var t in tweens) t.Play(forward, reset);
        }
        finally { Return(tweens); }
    }

    public static void ResetAll(GameObject? obj, bool includeChildren)
    {
        if (!EngineObject.Exists(obj)) return;
        var tweens = Rent(obj!, includeChildren);
        try
        {
            foreach (var t in tweens) t.ResetToBeginning();
        }
        finally { Return(tweens); }
    }

    public static void PlayAllWithFinishCallback(GameObject? obj, bool forward, bool reset, bool includeChildren, Action? callback)
    {
        if (!EngineObject.Exists(obj)) return;
        var key = KeyOf(TweensOf(obj!, includeChildren));
        if (key is not null && callback is not null) key.AddOnFinished(new EventDelegate(callback));
        PlayAll(obj, forward, reset, includeChildren);
    }

    /// <summary>The tween with the largest delay + duration (ties: the later one); null for none.</summary>
    public static UITweener? KeyOf(UITweener[]? tweens)
    {
        if (tweens is null) return null;
        UITweener? key = null;
        float best = 0f;
        foreach (var t in tweens)
        {
            float span = t.delay + t.duration;
            if (span < best) continue;
            best = span;
            key = t;
        }
        return key;
    }

    public static void PlayAllAndDestroy(GameObject? obj, List<Action>? callbacks)
    {
        if (!EngineObject.Exists(obj)) return;
        var key = KeyOf(obj!.GetComponentsInChildren<UITweener>());
        if (key is not null && callbacks is not null)
        {
            var actions = callbacks;
            key.AddOnFinished(new EventDelegate(() =>
            {
                foreach (var a in actions) a();
            }));
        }
        PlayAllAndDestroy(obj, true, true, true, false);
    }

    public static void PlayAllAndDestroy(GameObject? obj, bool forward, bool reset, bool includeChildren, bool destroyImmediate)
    {
        if (!EngineObject.Exists(obj)) return;
        obj!.SetActive(true);
        PlayAll(obj, forward, reset, includeChildren);
        var key = KeyOf(TweensOf(obj, includeChildren));
        if (key is null) return;
        var target = obj;
        key.AddOnFinished(new EventDelegate(() =>
        {
            if (destroyImmediate) EngineObject.DestroyImmediate(target);
            else EngineObject.Destroy(target);
        }));
    }
}
