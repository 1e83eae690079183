using System.Numerics;

namespace Quiver.Platform;

/// <summary>Receives a click on its object (a press and release on it).</summary>
public interface IUIClickHandler { void OnClick(); }

/// <summary>Receives the second of two quick clicks on its object, after its click.</summary>
public interface IUIDoubleClickHandler { void OnDoubleClick(); }

/// <summary>Receives the pointer arriving on (true) and leaving (false) its object.</summary>
public interface IUIHoverHandler { void OnHover(bool over); }

/// <summary>Receives the press (true) and the release (false) of the pointer on its object.</summary>
public interface IUIPressHandler { void OnPress(bool down); }

/// <summary>Receives its object becoming (true) and ceasing to be (false) the last pressed one.</summary>
public interface IUISelectHandler { void OnSelect(bool selected); }

/// <summary>Receives the start of a drag of its object, before the first step.</summary>
public interface IUIDragStartHandler { void OnDragStart(); }

/// <summary>Receives each step of a drag of its object, in window pixels.</summary>
public interface IUIDragHandler { void OnDrag(Vector2 delta); }

/// <summary>Receives the end of a drag of its object, after its release.</summary>
public interface IUIDragEndHandler { void OnDragEnd(); }

/// <summary>Receives a dragged object coming over (<see cref="OnDragOver"/>) and leaving (<see cref="OnDragOut"/>) its object.</summary>
public interface IUIDragOverHandler
{
    void OnDragOver(GameObject? dragged);
    void OnDragOut(GameObject? dragged);
}

/// <summary>Receives a dragged object released over its object.</summary>
public interface IUIDropHandler { void OnDrop(GameObject? dragged); }

/// <summary>Receives the mouse wheel turned over its object (notches, up positive).</summary>
public interface IUIScrollHandler { void OnScroll(float delta); }

/// <summary>Receives Enter typed into an input field on its object.</summary>
public interface IUISubmitHandler { void OnSubmit(); }

/// <summary>
/// Delivers the event camera's events to every enabled component of an object that implements the event's
/// interface (<see cref="IUIClickHandler"/>, <see cref="IUIPressHandler"/>, ...), in component order. A
/// handler that throws is logged and the others still run; handlers may add or remove components. Nothing is
/// allocated per event.
/// </summary>
public static class UIEvents
{
    [ThreadStatic] private static List<Component>? tScratch;

    public static void Click(GameObject? go) => Send<IUIClickHandler, byte>(go, 0, static (h, _) => h.OnClick());
    public static void DoubleClick(GameObject? go) => Send<IUIDoubleClickHandler, byte>(go, 0, static (h, _) => h.OnDoubleClick());
    public static void Hover(GameObject? go, bool over) => Send<IUIHoverHandler, bool>(go, over, static (h, a) => h.OnHover(a));
    public static void Press(GameObject? go, bool down) => Send<IUIPressHandler, bool>(go, down, static (h, a) => h.OnPress(a));
    public static void Select(GameObject? go, bool selected) => Send<IUISelectHandler, bool>(go, selected, static (h, a) => h.OnSelect(a));
    public static void DragStart(GameObject? go) => Send<IUIDragStartHandler, byte>(go, 0, static (h, _) => h.OnDragStart());
    public static void Drag(GameObject? go, Vector2 delta) => Send<IUIDragHandler, Vector2>(go, delta, static (h, a) => h.OnDrag(a));
    public static void DragEnd(GameObject? go) => Send<IUIDragEndHandler, byte>(go, 0, static (h, _) => h.OnDragEnd());
    public static void DragOver(GameObject? go, GameObject? dragged) => Send<IUIDragOverHandler, GameObject?>(go, dragged, static (h, a) => h.OnDragOver(a));
    public static void DragOut(GameObject? go, GameObject? dragged) => Send<IUIDragOverHandler, GameObject?>(go, dragged, static (h, a) => h.OnDragOut(a));
    public static void Drop(GameObject? go, GameObject? dragged) => Send<IUIDropHandler, GameObject?>(go, dragged, static (h, a) => h.OnDrop(a));
    public static void Scroll(GameObject? go, float delta) => Send<IUIScrollHandler, float>(go, delta, static (h, a) => h.OnScroll(a));
    public static void Submit(GameObject? go) => Send<IUISubmitHandler, byte>(go, 0, static (h, _) => h.OnSubmit());

    private static void Send<THandler, TArg>(GameObject? go, TArg arg, Action<THandler, TArg> call) where THandler : class
    {
        if (go is null || !EngineObject.Exists(go) || !go.activeInHierarchy) return;
        // handlers may add or remove components (and send further events): walk a copy on a shared stack
        var list = tScratch ??= new List<Component>();
        int start = list.Count;
        var comps = go.ComponentsRaw;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is THandler && !comps[i].IsDestroyPending) list.Add(comps[i]);
        try
        {
            for (int i = start; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.isActiveAndEnabled) continue;
                try { call((THandler)(object)c, arg); }
                catch (Exception e) { EngineLog.Exception(e, c); }
            }
        }
        finally { list.RemoveRange(start, list.Count - start); }
    }
}

/// <summary>Event callbacks on an object for code that is not a component of it: <c>UIEventListener.Get(go).onClick = ...</c>.</summary>
[TemplateComponent]
public sealed class UIEventListener : Component, IUIClickHandler, IUIDoubleClickHandler, IUIHoverHandler, IUIPressHandler,
    IUISelectHandler, IUIDragStartHandler, IUIDragHandler, IUIDragEndHandler, IUIDragOverHandler, IUIDropHandler,
    IUIScrollHandler, IUISubmitHandler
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

    void IUIClickHandler.OnClick() => onClick?.Invoke(gameObject);
    void IUIDoubleClickHandler.OnDoubleClick() => onDoubleClick?.Invoke(gameObject);
    void IUIDragStartHandler.OnDragStart() => onDragStart?.Invoke(gameObject);
    void IUIDragEndHandler.OnDragEnd() => onDragEnd?.Invoke(gameObject);
    void IUISubmitHandler.OnSubmit() => onSubmit?.Invoke(gameObject);
    void IUIHoverHandler.OnHover(bool over) => onHover?.Invoke(gameObject, over);
    void IUIPressHandler.OnPress(bool down) => onPress?.Invoke(gameObject, down);
    void IUISelectHandler.OnSelect(bool selected) => onSelect?.Invoke(gameObject, selected);
    void IUIDragHandler.OnDrag(Vector2 delta) => onDrag?.Invoke(gameObject, delta);
    void IUIScrollHandler.OnScroll(float delta) => onScroll?.Invoke(gameObject, delta);
    void IUIDragOverHandler.OnDragOver(GameObject? dragged) => onDragOver?.Invoke(gameObject, dragged);
    void IUIDragOverHandler.OnDragOut(GameObject? dragged) => onDragOut?.Invoke(gameObject, dragged);
    void IUIDropHandler.OnDrop(GameObject? dragged) => onDrop?.Invoke(gameObject, dragged);
}
