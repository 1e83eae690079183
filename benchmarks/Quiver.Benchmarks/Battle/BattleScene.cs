using Quiver.Platform;

namespace Quiver.Benchmarks;

/// <summary>The shipped game scene booted headless into an endless battle holding the heaviest wave.</summary>
internal sealed class BattleScene : IDisposable
{
    public HeadlessHost Host { get; }
    public ArcherDemo Demo { get; }

    public BattleScene()
    {
        var store = new ContentStore(ContentStore.DefaultRoot);
        RenderAssets.Register(store);
        Resources.Store = store;
        GameComponents.RegisterAll(ComponentRegistry.Default);
        Host = new HeadlessHost(random: new XorShiftRandom(20261226));
        Boot(Host.Step);
        Demo = ArcherDemo.instance!;
        HeavyWave.Build(Demo);
        // the first steps after the wave is made set up contacts and pools
        Host.Step(30);
    }

    /// <summary>Loads "scene/Game", lets the boot run and enters an endless battle.</summary>
    public static void Boot(Action frame)
    {
        var scene = Resources.Load<Template>("scene/Game") ?? throw new InvalidOperationException("scene/Game is missing from " + Resources.Store.Root);
        scene.Instantiate();
        frame();
        ArcherDemo.instance!.isEndlessMode = true;
        GameState.GotoState(GameState.Battle);
        frame();
        if (GameState.CurrentStateName != GameState.Battle) throw new InvalidOperationException("the battle did not start");
    }

    public void Frame() => Host.Step();

    public void Dispose() => Host.Dispose();
}
