using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The one screen manager: opens screens by class from their templates under the UI roots, keeps them by
/// class name until they close, and owns the message box, masks, popups and the loading circle.
/// </summary>
public sealed partial class MenuManager
{
    public const string UI_ROOT = "UI Root";
    public const string UI_TOP_ROOT = "UI Top Root";
    public const string UI_TOPEST_ROOT = "UI Topest Root";
    public const string UI_3D_ROOT = "UI 3D Root";
    public const string UI_TOP_3D_ROOT = "UI Top 3D Root";

    // the current game's (GameRoot), so two games in one process never share it

    private static MenuManager? sInstance { get => GameRoot.Current.Get<MenuManager>(); set => GameRoot.Current.Set(value); }
    private Transform? _transform;
    private Transform? _topTransform;
    private Transform? _topestTransform;
    private Transform? _transform3D;
    private Transform? _topTransform3D;
    private readonly Dictionary<string, UIWidgetHandler> _dicWidgets = new();

    public static MenuManager Instance => sInstance ??= new MenuManager();

    private MenuManager() => mOverlays = new MenuManagerOverlays(this);

    /// <summary>
    /// Each property hands its own cache to Root by reference, so Root can refill it after a scene
    /// change.
    /// </summary>
    public Transform? UIRoot => Root(ref _transform, UI_ROOT);
    public Transform? UITopRoot => Root(ref _topTransform, UI_TOP_ROOT);
    public Transform? UITopestRoot => Root(ref _topestTransform, UI_TOPEST_ROOT);
    public Transform? UI3DRoot => Root(ref _transform3D, UI_3D_ROOT);
    public Transform? UITop3DRoot => Root(ref _topTransform3D, UI_TOP_3D_ROOT);

    /// <summary>The cached root, looked up again while missing or destroyed.</summary>
    private static Transform? Root(ref Transform? cache, string name)
    {
        if (cache is not null && EngineObject.Exists(cache.gameObject)) return cache;
        cache = GameObject.Find(name)?.transform;
        return cache;
    }

    /// <summary>The template path of a screen class (its <see cref="ScreenTemplateAttribute"/>), or null for a class without one.</summary>
    public static string? TemplatePathOf(string className) => ScreenTemplateAttribute.PathOf(className);

    // --- creation --------------------------------------------------------------------------------

    public T? CreateMenu<T>(bool bTop) where T : UIWidgetHandler
    {
        string key = typeof(T).Name;
        if (Reopen(key) is { } open) return open as T;
        string? path = ScreenTemplateAttribute.PathOf(typeof(T));
        return path is null ? null : Make(typeof(T), key, path, bTop ? UITopRoot ?? UIRoot : UIRoot) as T;
    }

    public T? CreateMenu<T>(string uiFileName, bool bTop) where T : UIWidgetHandler
    {
        string key = typeof(T).Name;
        if (Reopen(key) is { } open) return open as T;
        // The caller names the file, so a class missing from TemplatePathOf can be opened too:
        // "Shop_Page" becomes "ui/Shop_Page".
        return Make(typeof(T), key, "ui/" + uiFileName, bTop ? UITopRoot ?? UIRoot : UIRoot) as T;
    }

    public UIWidgetHandler? CreateMenu(string _key, bool _top) => CreateByName(_key, _top ? UITopRoot : UIRoot);

    public UIWidgetHandler? CreateMenu3D(string _key, bool _top) => CreateByName(_key, _top ? UITop3DRoot : UI3DRoot);

    private UIWidgetHandler? CreateByName(string _key, Transform? parent)
    {
        if (Reopen(_key) is { } open) return open;
        var type = ScreenClass(_key);
        string? path = type is null ? null : ScreenTemplateAttribute.PathOf(type);
        return path is null ? null : Make(typeof(UIWidgetHandler), _key, path, parent);
    }

    /// <summary>A screen class by name, from the registry templates name components with.</summary>
    private static Type? ScreenClass(string name) =>
        ComponentRegistry.Default.TryGet(name, out var ct) && typeof(UIWidgetHandler).IsAssignableFrom(ct.Type) ? ct.Type : null;

    private UIWidgetHandler? Reopen(string key)
    {
        if (!_dicWidgets.TryGetValue(key, out var open)) return null;
        if (!EngineObject.Exists(open) || !EngineObject.Exists(open.gameObject))
        {
            // gone with its scene without a close: make a new one
            _dicWidgets.Remove(key);
            return null;
        }
        // Only switches the object back on; EnableLogic ran when the screen was made and is not
        // repeated.
        UIHelper.SetActive(open.gameObject, true);
        return open;
    }

    private UIWidgetHandler? Make(Type component, string key, string path, Transform? parent)
    {
        if (parent is null) return null;
        var template = ResourceLibrary.instance.LoadAsset<Template>(path);
        if (template is null) return null;
        var go = UIHelper.AddChild(parent, template);
        go.name = template.name;
        // The copy must exist before its components can be checked, so a template without the
        // handler is undone by destroying the copy.
        if (go.GetComponent(component) is not UIWidgetHandler handler)
        {
            DebugUtils.LogError("template \"" + path + "\" has no " + component.Name + " on its root; the copy is removed");
            EngineObject.Destroy(go);
            return null;
        }
        // Runs before registration, so a FindMenu call made from inside EnableLogic does not find
        // this screen yet.
        handler.EnableLogic();
        _dicWidgets[key] = handler;
        return handler;
    }

    // --- lookup ----------------------------------------------------------------------------------

    public T? FindMenu<T>() where T : UIWidgetHandler =>
        _dicWidgets.TryGetValue(typeof(T).Name, out var h) ? h as T : null;

    /// <summary>
    /// Returns the entry as stored, so a screen destroyed with its scene can still come back from
    /// here; Reopen drops such entries.
    /// </summary>
    public UIWidgetHandler? FindMenu(string key) => _dicWidgets.TryGetValue(key, out var h) ? h : null;

    public GameObject? FindMenuElement(string _uiPage, string _uiElement)
    {
        if (!_dicWidgets.TryGetValue(_uiPage, out var h) || !EngineObject.Exists(h)) return null;
        return h.transform.Find(_uiElement)?.gameObject;
    }

    // --- closing ---------------------------------------------------------------------------------

    public void CloseMenu<T>() where T : UIWidgetHandler => FindMenu<T>()?.Close();

    public void CloseAllMenu() => CloseAllMenuExceptPage(null);

    public void CloseAllMenuExceptPage(string[]? _pageNames)
    {
        foreach (var h in Selected(_pageNames)) h.Close();
    }

    public void ShowAllMenuExceptPage(bool _show, string[]? _pageNames)
    {
        foreach (var h in Selected(_pageNames)) h.OnShow(_show);
    }

    /// <summary>The open screens not named in <paramref name="except"/>, copied so closing can change the registry.</summary>
    private List<UIWidgetHandler> Selected(string[]? except)
    {
        var list = new List<UIWidgetHandler>();
        // Names are compared exactly with the registry keys, so they must be class names such as
        // "ShopPageHandler", not template paths.
        foreach (var (key, h) in _dicWidgets)
            if (except is null || Array.IndexOf(except, key) < 0) list.Add(h);
        return list;
    }

    /// <summary>For <see cref="UIWidgetHandler.Close"/> only: unregisters the screen and destroys its object.</summary>
    public void __Internal_RemoveMenu(UIWidgetHandler _handler)
    {
        string key = _handler.GetType().Name;
        // The entry goes only if it still holds this handler; a newer screen under the same key
        // stays registered.
        if (_dicWidgets.TryGetValue(key, out var h) && h == _handler) _dicWidgets.Remove(key);
        EngineObject.Destroy(_handler.gameObject);
    }

    /// <summary>Forgets every screen, overlay and root without touching the scene; the last box result stays.</summary>
    public void Clear()
    {
        _dicWidgets.Clear();
        mOverlays.Clear();
        _transform = _topTransform = _topestTransform = _transform3D = _topTransform3D = null;
    }
}
