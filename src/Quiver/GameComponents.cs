/*
 * Hands the game's component types to a ComponentRegistry, so that templates can refer to them.
 * RegisterAll is a flat run of generic calls with no state of its own; the registry passed in
 * holds the result. The types named here range from tweens and UI helpers to enemies, arrows,
 * tools, managers and screen handlers. UITypewriter and UIWidget from the platform are not among
 * them, so this call does not make them available. A new game component that a template is to name
 * needs its own line here.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>The game's component types that templates may name.</summary>
public static class GameComponents
{
    /// <summary>Registers every game component with <paramref name="registry"/>; repeating it is harmless.</summary>
    public static void RegisterAll(ComponentRegistry registry)
    {
        // A null registry throws ArgumentNullException before the first registration, so the
        // failure shows up here and not inside one of the calls below.
        ArgumentNullException.ThrowIfNull(registry);
        // one line per component: registry.Register<EnemyBase>();
        registry.Register<Gameloop>();
        registry.Register<AudioManager>();
        // ArcherDemo.ClearGame reaches this type through a nullable instance: with no instance the
        // battle reset still runs and just skips the release of unused resources.
        registry.Register<ResourceUnload>();
        registry.Register<ResourceLinker>();
        registry.Register<UIForwardEvents>();
        registry.Register<ShakeUtil>();
        registry.Register<AlwaysFollow>();
        registry.Register<RotateByGyro>();
        registry.Register<TweenPosition>();
        registry.Register<TweenScale>();
        registry.Register<TweenRotation>();
        registry.Register<TweenTransform>();
        registry.Register<TweenFOV>();
        registry.Register<TweenVolume>();
        registry.Register<TweenAlpha>();
        registry.Register<TweenColor>();
        registry.Register<TweenWidth>();
        registry.Register<TweenHeight>();
        registry.Register<UIBoot>();
        registry.Register<MessageBoxButton>();
        registry.Register<UITemplateChild>();
        registry.Register<UIListItem>();
        registry.Register<UIListGroup>();
        registry.Register<UILocalization>();
        registry.Register<TextureMove>();
        registry.Register<TimeCountDown>();
        registry.Register<UITimeCountDown>();
        registry.Register<UIScrollViewExtraMove>();
        registry.Register<UIShakeCamera>();
        registry.Register<UIToggleHelper>();
        registry.Register<PlayTweenWhenActive>();
        registry.Register<UILabelAnimController>();
        registry.Register<UIPBAnimController>();
        registry.Register<UISetTextTimer>();
        registry.Register<UIFollowWorldObject>();
        registry.Register<UIPerspectiveCenter>();
        registry.Register<PositionChecker>();
        registry.Register<RotateKeeper>();
        registry.Register<UIScaleCenter>();
        registry.Register<ArcherDemo>();
        // ArcherDemo.Fire looks for this component on the object the pool gives it. An object
        // without it is neither initialised nor sent towards the target.
        registry.Register<ArrowDemo>();
        registry.Register<EnemyBase>();
        registry.Register<CommonEnemy>();
        registry.Register<StrollEnemy>();
        registry.Register<BoxEnemy>();
        registry.Register<EnemyRagdoll>();
        registry.Register<EnemyAnimation>();
        registry.Register<EnemyEffect>();
        registry.Register<RagdollWrong>();
        registry.Register<TextureReplace>();
        registry.Register<TextureUVWrong>();
        registry.Register<PoolDestroyByTime>();
        registry.Register<BounceBall>();
        registry.Register<DinosaurBall>();
        registry.Register<SwordFishArrow>();
        registry.Register<TransferArrow>();
        registry.Register<ExplosionArrow>();
        registry.Register<ExplosionBomb>();
        registry.Register<DinosaurTool>();
        registry.Register<TrafficTool>();
        registry.Register<TrafficCar>();
        registry.Register<BlackHoleArrow>();
        // MagnetArrow keeps a static ragdoll limit of its own, which ArcherDemo's frame-rate check
        // moves between 3 and 30.
        registry.Register<MagnetArrow>();
        registry.Register<SunArrow>();
        registry.Register<MJHatArrow>();
        registry.Register<InversionEnemy>();
        registry.Register<AdsManager>();
        registry.Register<GameCenterManager>();
        registry.Register<ScreenBoot>();
        registry.Register<SplashHandler>();
        registry.Register<GuidePageHandler>();
        registry.Register<MainPageHandler>();
        registry.Register<BattlePageHandler>();
        registry.Register<SettingPageHandler>();
        registry.Register<CoinPageHandler>();
        registry.Register<OfflineWidgetHandler>();
    }
}
