/*
 * Fills a caller's component registry with the widget toolkit's types through one static method
 * that keeps no state, so each registry that is to know these types needs its own call.
 */
namespace Quiver.Platform;

/// <summary>The widget toolkit's components that templates may name, and its content kinds.</summary>
public static class UIComponents
{
    /// <summary>
    /// Types are passed as type arguments, not name strings, so deleting a listed class breaks the
    /// build here. A new component class has to be added to the list by hand to be registered by
    /// this call.
    /// </summary>
    public static void RegisterAll(ComponentRegistry registry)
    {
        registry.Register<UIRoot>();
        registry.Register<UIPanel>();
        registry.Register<UIWidget>();
        registry.Register<UILabel>();
        registry.Register<UISprite>();
        registry.Register<UITexture>();
        registry.Register<UIProgressBar>();
        registry.Register<UISlider>();
        registry.Register<UIToggle>();
        registry.Register<UIButtonColor>();
        registry.Register<UIButton>();
        registry.Register<UIScrollView>();
        registry.Register<UIDragScrollView>();
        registry.Register<UIGrid>();
        registry.Register<UITable>();
        registry.Register<UIInput>();
        registry.Register<UICamera>();
        registry.Register<UIEventListener>();
        registry.Register<UIPlayTween>();
        registry.Register<UIPlaySound>();
        registry.Register<UITypewriter>();
        registry.Register<UIEventLog>();
        registry.Register<SpringPosition>();
        registry.Register<UISpriteAnimation>();
    }
}
