using Quiver.Platform;

namespace Quiver;

/// <summary>The game's component types that templates may name.</summary>
public static class GameComponents
{
    /// <summary>Registers every game component with <paramref name="registry"/>; repeating it is harmless.</summary>
    public static void RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // one line per component: registry.Register<EnemyBase>();
        registry.Register<Gameloop>();
        registry.Register<AudioManager>();
        registry.Register<ResourceUnload>();
        registry.Register<ResourceLinker>();
        registry.Register<UIForwardEvents>();
        registry.Register<ShakeUtil>();
        registry.Register<AlwaysFollow>();
        registry.Register<RotateByGyro>();
        registry.Register<DefineGlow>();
        registry.Register<HDRGlow>();
        registry.Register<Bloom5X5>();
        registry.Register<Bloom5X5_HDRGlow>();
        registry.Register<SimpleVignette>();
        registry.Register<Distortion>();
        registry.Register<MobileBlur>();
        registry.Register<DestroyCameraRenderTexture>();
        registry.Register<MatAlphaController>();
    }
}
