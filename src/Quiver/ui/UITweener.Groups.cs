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

    // the group helpers: see TweenGroups

    public static void PlayAllTweener(GameObject? obj, bool forward, bool reset, bool includeChildren) =>
        TweenGroups.PlayAll(obj, forward, reset, includeChildren);

    public static void PlayAllTweenerWithFinishCallback(GameObject? obj, bool forward, bool reset, bool includeChildren, Action? _callback) =>
        TweenGroups.PlayAllWithFinishCallback(obj, forward, reset, includeChildren, _callback);

    /// <summary>The tween with the largest delay + duration (ties: the later one); null for none.</summary>
    public static UITweener? GetKeyUITweener(UITweener[]? _tweeners) => TweenGroups.KeyOf(_tweeners);

    public static void ResetAllToBegining(GameObject? obj, bool includeChildren) => TweenGroups.ResetAll(obj, includeChildren);

    /// <summary>Plays every tween of the object and its active descendants, runs the actions and destroys the object when the last ends.</summary>
    public static void PlayAllTweenerAutomaticDestory(GameObject? obj, List<Action>? _callback) => TweenGroups.PlayAllAndDestroy(obj, _callback);

    public static void PlayAllTweenerAutomaticDestory(GameObject? obj, bool forward, bool reset, bool includeChildren, bool destroyImmediate) =>
        TweenGroups.PlayAllAndDestroy(obj, forward, reset, includeChildren, destroyImmediate);
}
