using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Quiver.Platform;

/// <summary>
/// Delivers the event camera's events to every enabled component of an object that has a method of the
/// event's name (public or not): OnHover(bool), OnPress(bool), OnClick(), OnDoubleClick(), OnSelect(bool),
/// OnDragStart(), OnDrag(Vector2), OnDragOver(GameObject), OnDragOut(GameObject), OnDragEnd(), OnDrop(GameObject),
/// OnScroll(float), OnSubmit(). Calls are compiled once per type and event.
/// </summary>
public static class UIEvents
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), Delegate?> Cache = new();
    [ThreadStatic] private static List<Component>? tScratch;

    public static void Send(GameObject? go, string name) => Dispatch(go, name, null, static (d, c, _) => ((Action<Component>)d)(c), 0);
    public static void Send(GameObject? go, string name, bool arg) => Dispatch(go, name, typeof(bool), static (d, c, a) => ((Action<Component, bool>)d)(c, a), arg);
    public static void Send(GameObject? go, string name, float arg) => Dispatch(go, name, typeof(float), static (d, c, a) => ((Action<Component, float>)d)(c, a), arg);
    public static void Send(GameObject? go, string name, Vector2 arg) => Dispatch(go, name, typeof(Vector2), static (d, c, a) => ((Action<Component, Vector2>)d)(c, a), arg);
    public static void Send(GameObject? go, string name, GameObject? arg) => Dispatch(go, name, typeof(GameObject), static (d, c, a) => ((Action<Component, GameObject?>)d)(c, a), arg);

    private static void Dispatch<T>(GameObject? go, string name, Type? argType, Action<Delegate, Component, T> call, T arg)
    {
        if (go is null || !EngineObject.Exists(go) || !go.activeInHierarchy) return;
        // handlers may add or remove components: walk a copy
        var list = tScratch ??= new List<Component>();
        int start = list.Count;
        foreach (var c in go.GetComponents<Component>()) list.Add(c);
        try
        {
            for (int i = start; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.isActiveAndEnabled) continue;
                var d = Handler(c.GetType(), name, argType);
                if (d is null) continue;
                try { call(d, c, arg); }
                catch (Exception e) { EngineLog.Exception(e, c); }
            }
        }
        finally { list.RemoveRange(start, list.Count - start); }
    }

    private static Delegate? Handler(Type type, string name, Type? argType) => Cache.GetOrAdd((type, name, argType), static key =>
    {
        var (t, n, a) = key;
        var types = a is null ? Type.EmptyTypes : new[] { a };
        MethodInfo? m = null;
        for (var k = t; k is not null && m is null && k != typeof(Component); k = k.BaseType)
            m = k.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, types, null);
        if (m is null) return null;
        var c = Expression.Parameter(typeof(Component), "c");
        var target = Expression.Convert(c, t);
        if (a is null) return Expression.Lambda<Action<Component>>(Expression.Call(target, m), c).Compile();
        var p = Expression.Parameter(a, "a");
        var delegateType = Expression.GetActionType(typeof(Component), a);
        return Expression.Lambda(delegateType, Expression.Call(target, m, p), c, p).Compile();
    });
}

/// <summary>Event callbacks on an object for code that is not a component of it: <c>UIEventListener.Get(go).onClick = ...</c>.</summary>
[TemplateComponent]
public sealed class UIEventListener : Component
{
    public Action<GameObject>? onClick, onDoubleClick, onDragStart, onDragEnd, onSubmit;
    public Action<GameObject, bool>? onHover, onPress, onSelect;
    public Action<GameObject, Vector2>? onDrag;
    public Action<GameObject, float>? onScroll;
    public Action<GameObject, GameObject?>? onDragOver, onDragOut, onDrop;

    /// <summary>The object's listener, added (and the object made a hit target) when it has none.</summary>
    public static UIEventListener Get(GameObject go)
    {
        var l = UITools.Live<UIEventListener>(go) ?? go.AddComponent<UIEventListener>();
        UITools.MakeHitTarget(go);
        return l;
    }

    protected internal override void Awake() => UITools.MakeHitTarget(gameObject);

    private void OnClick() => onClick?.Invoke(gameObject);
    private void OnDoubleClick() => onDoubleClick?.Invoke(gameObject);
    private void OnDragStart() => onDragStart?.Invoke(gameObject);
    private void OnDragEnd() => onDragEnd?.Invoke(gameObject);
    private void OnSubmit() => onSubmit?.Invoke(gameObject);
    private void OnHover(bool over) => onHover?.Invoke(gameObject, over);
    private void OnPress(bool down) => onPress?.Invoke(gameObject, down);
    private void OnSelect(bool selected) => onSelect?.Invoke(gameObject, selected);
    private void OnDrag(Vector2 delta) => onDrag?.Invoke(gameObject, delta);
    private void OnScroll(float delta) => onScroll?.Invoke(gameObject, delta);
    private void OnDragOver(GameObject? dragged) => onDragOver?.Invoke(gameObject, dragged);
    private void OnDragOut(GameObject? dragged) => onDragOut?.Invoke(gameObject, dragged);
    private void OnDrop(GameObject? dragged) => onDrop?.Invoke(gameObject, dragged);
}
