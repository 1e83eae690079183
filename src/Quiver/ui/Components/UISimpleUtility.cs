using Quiver.Platform;

namespace Quiver;

/// <summary>Small static helpers for screens.</summary>
public static partial class UISimpleUtility
{
    /// <summary>
    /// The object or component named <paramref name="componentName"/> at <paramref name="childName"/> below
    /// <paramref name="src"/> (an object or a component); leading "../" or ".." steps go up a parent each.
    /// </summary>
    public static object? SearchChildComponent(object? src, string childName, string componentName)
    {
        Transform? t = src switch
        {
            GameObject go => go.transform,
            Component c => c.transform,
            _ => null,
        };
        if (t is null) return null;
        Transform? found;
        if (childName.Contains("..", StringComparison.Ordinal))
        {
            string rest = childName;
            while (t is not null)
            {
                if (rest.StartsWith("../", StringComparison.Ordinal)) rest = rest[3..];
                else if (rest.StartsWith("..", StringComparison.Ordinal)) rest = rest[2..];
                else break;
                t = t.parent;
            }
            if (t is null) return null;
            found = rest.Length == 0 ? t : t.Find(rest);
        }
        else
        {
            found = t.Find(childName);
        }
        if (found is null) return null;
        if (componentName == nameof(GameObject)) return found.gameObject;
        foreach (var c in found.gameObject.GetComponents<Component>())
            if (c.GetType().Name == componentName) return c;
        return null;
    }

    public static void DestroyAllChildren(GameObject? go)
    {
        if (go is null) return;
        foreach (var child in go.transform.Children.ToArray())
        {
            child.gameObject.SetActive(false);
            EngineObject.Destroy(child.gameObject);
        }
    }

    public static void DestroyImmediateAllChildren(GameObject? go)
    {
        if (go is null) return;
        foreach (var child in go.transform.Children.ToArray()) EngineObject.DestroyImmediate(child.gameObject);
    }

    public static void SetChildrenActive(GameObject? go, bool active)
    {
        if (go is null) return;
        foreach (var child in go.transform.Children) child.gameObject.SetActive(active);
    }

    /// <summary>Adds <paramref name="callback"/> to an event list (once only when <paramref name="oneShot"/>).</summary>
    public static void AddEventDelegate(List<EventDelegate> list, Action callback, bool oneShot) => EventDelegate.Add(list, callback, oneShot);
}

public static partial class UISimpleUtility
{
    /// <summary>Plays the object's first play-tween of <paramref name="tweenGroup"/> in the given direction; null when it has none.</summary>
    public static UIPlayTween? PlayTween(GameObject? go, int tweenGroup, bool forward)
    {
        if (go is null) return null;
        foreach (var p in go.GetComponents<UIPlayTween>())
        {
            if (p.tweenGroup != tweenGroup) continue;
            p.Play(forward);
            return p;
        }
        return null;
    }
}
