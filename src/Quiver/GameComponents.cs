using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The component types templates may name: the engine layer's and the game's, each marked
/// <see cref="TemplateComponentAttribute"/> beside its class.
/// </summary>
public static class GameComponents
{
    /// <summary>Registers every engine and game component with <paramref name="registry"/>; repeating it is harmless.</summary>
    public static void RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        PlatformComponents.RegisterAll(registry);
        TemplateComponentTable.RegisterAll(registry);
        UIButtonColor.addColorTween = TweenAddColor.StartForButton;
    }
}
