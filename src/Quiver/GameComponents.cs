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
        registry.Register<TweenOrthoSize>();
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
        registry.Register<DayLightChange>();
        registry.Register<OpenScene>();
        registry.Register<SceneEntity>();
        registry.Register<AdsManager>();
        registry.Register<GameCenterManager>();
        registry.Register<ScreenBoot>();
        registry.Register<SplashHandler>();
        registry.Register<GuidePageHandler>();
        registry.Register<MainPageHandler>();
        registry.Register<BattlePageHandler>();
        registry.Register<SettingPageHandler>();
        registry.Register<CoinPageHandler>();
        registry.Register<BallPageHandler>();
        registry.Register<OfflineWidgetHandler>();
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
