using Quiver.Platform;

namespace Quiver;

public abstract partial class UITweener
{
    /// <summary>
    /// The end of a builder: a tween begun with no time lands on its end value at once and stops, so callers
    /// of <c>Begin</c> see the final value in the same frame.
    /// </summary>
    protected static T Ready<T>(T tween, float duration) where T : UITweener
    {
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.enabled = false;
        }
        return tween;
    }

    /// <summary>The first <typeparamref name="T"/> of group 0 on <paramref name="go"/> (added when none), restarted for <paramref name="duration"/>.</summary>
    public static T? Begin<T>(GameObject go, float duration) where T : UITweener, new()
    {
        var comp = go.GetComponent<T>();
        if (comp is not null && comp.tweenGroup != 0)
        {
            comp = null;
            foreach (var c in go.GetComponents<T>())
            {
                if (c.tweenGroup != 0) continue;
                comp = c;
                break;
            }
        }
        if (comp is null)
        {
            try { comp = go.AddComponent<T>(); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                comp = null;
            }
            if (comp is null)
            {
                EngineLog.Error("Unable to add " + typeof(T).Name + " to " + go.transform.GetPath());
                return null;
            }
        }
        comp.mStarted = false;
        comp.duration = duration;
        comp.mFactor = 0f;
        comp.mAmountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.animationCurve = DefaultCurve();
        comp.eventReceiver = null;
        comp.callWhenFinished = null;
        comp.enabled = true;
        return comp;
    }

    /// <summary>The object's tweens; with <paramref name="includeChildren"/> also those of its active descendants.</summary>
    private static UITweener[] TweensOf(GameObject obj, bool includeChildren) =>
        includeChildren ? obj.GetComponentsInChildren<UITweener>() : obj.GetComponents<UITweener>();

    public static void PlayAllTweener(GameObject? obj, bool forward, bool reset, bool includeChildren)
    {
        if (!Exists(obj)) return;
        var tweens = RentTweenList(obj!, includeChildren);
        try
        {
            foreach (var t in tweens) t.Play(forward, reset);
        }
        finally { ReturnTweenList(tweens); }
    }

    // lists for the group helpers, which run on every hit and coin flight; a stack, as a tween may start another
    // group; one per thread, as each loop runs on its own
    [ThreadStatic] private static Stack<List<UITweener>>? sTweenLists;

    private static List<UITweener> RentTweenList(GameObject obj, bool includeChildren)
    {
        var lists = sTweenLists ??= new Stack<List<UITweener>>();
        var list = lists.Count > 0 ? lists.Pop() : new List<UITweener>();
        if (includeChildren) obj.GetComponentsInChildren(list);
        else obj.GetComponents(list);
        return list;
    }

    private static void ReturnTweenList(List<UITweener> list)
    {
        list.Clear();
        (sTweenLists ??= new Stack<List<UITweener>>()).Push(list);
    }

    public static void PlayAllTweenerWithFinishCallback(GameObject? obj, bool forward, bool reset, bool includeChildren, Action? _callback)
    {
        if (!Exists(obj)) return;
        var key = GetKeyUITweener(TweensOf(obj!, includeChildren));
        if (key is not null && _callback is not null) key.AddOnFinished(new EventDelegate(_callback));
        PlayAllTweener(obj, forward, reset, includeChildren);
    }

    /// <summary>The tween with the largest delay + duration (ties: the later one); null for none.</summary>
    public static UITweener? GetKeyUITweener(UITweener[]? _tweeners)
    {
        if (_tweeners is null) return null;
        UITweener? key = null;
        float best = 0f;
        foreach (var t in _tweeners)
        {
            float span = t.delay + t.duration;
            if (span < best) continue;
            best = span;
            key = t;
        }
        return key;
    }

    public static void ResetAllToBegining(GameObject? obj, bool includeChildren)
    {
        if (!Exists(obj)) return;
        var tweens = RentTweenList(obj!, includeChildren);
        try
        {
            foreach (var t in tweens) t.ResetToBeginning();
        }
        finally { ReturnTweenList(tweens); }
    }

    /// <summary>Plays every tween of the object and its active descendants, runs the actions and destroys the object when the last ends.</summary>
    public static void PlayAllTweenerAutomaticDestory(GameObject? obj, List<Action>? _callback)
    {
        if (!Exists(obj)) return;
        var key = GetKeyUITweener(obj!.GetComponentsInChildren<UITweener>());
        if (key is not null && _callback is not null)
        {
            var actions = _callback;
            key.AddOnFinished(new EventDelegate(() =>
            {
                foreach (var a in actions) a();
            }));
        }
        PlayAllTweenerAutomaticDestory(obj, true, true, true, false);
    }

    public static void PlayAllTweenerAutomaticDestory(GameObject? obj, bool forward, bool reset, bool includeChildren, bool destroyImmediate)
    {
        if (!Exists(obj)) return;
        obj!.SetActive(true);
        PlayAllTweener(obj, forward, reset, includeChildren);
        var key = GetKeyUITweener(TweensOf(obj, includeChildren));
        if (key is null) return;
        var target = obj;
        key.AddOnFinished(new EventDelegate(() =>
        {
            if (destroyImmediate) DestroyImmediate(target);
            else Destroy(target);
        }));
    }
}
