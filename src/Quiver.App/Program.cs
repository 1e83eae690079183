using Quiver.Platform;

namespace Quiver.App;

public static class Program
{
    public const string GameScene = "scene/Game";

    /// <summary>Exits 0, 1 when the scene is missing or the screenshot could not be written, 2 on a bad command line.</summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The app with its own output and error streams (what --help and the faults print to).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        AppOptions.Invoke(args, options => Play(options, error), output, error);

    private static int Play(AppOptions options, TextWriter error)
    {
        Application.systemLanguage = SystemLanguage.Detect();
        var store = new ContentStore(ContentStore.DefaultRoot);
        RenderAssets.Register(store);
        Resources.Store = store;
        GameComponents.RegisterAll(ComponentRegistry.Default);
        GameRoot.Start(); // the game's composition root: the scene's subsystems join it as they wake
        if (options.Language is not null) Application.systemLanguage = options.Language;
        Constants.NETWORK_ENV = options.Environment;
        Gizmos.overlay = options.DebugOverlay;
        string scene = options.Scene is null ? GameScene : "scene/" + options.Scene;

        if (options.Headless)
        {
            using var headless = new HeadlessHost(audio: AudioSystem.OpenDevice());
            ShowStats(headless.Loop, options);
            if (!LoadScene(scene, Resources.Load<Template>(scene), options, error)) return 1;
            headless.Run(options.FrameLimit);
            return 0;
        }

        // the scene compiles on a worker while the window and its GL context open
        var loading = store.LoadInBackground<Template>(scene);
        using var window = new WindowHost(store, multisampling: options.Multisampling)
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame,
            // a screenshot is staged by frame number: every frame is one 60th of a second, however long it took
            FixedFrameTime = options.ScreenshotPath is null ? null : 1f / 60f,
        };
        ShowStats(window.Loop, options);
        if (!LoadScene(scene, loading.Result, options, error)) return 1;
        window.Run(options.FrameLimit);
        return options.ScreenshotPath is null || window.ScreenshotWritten ? 0 : 1;
    }

    private static void ShowStats(EngineLoop loop, AppOptions options)
    {
        loop.Stats.Enabled = options.FrameStats;
        loop.Stats.Output = Console.Out;
    }

    private static bool LoadScene(string path, Template? template, AppOptions options, TextWriter error)
    {
        if (template is null)
        {
            error.WriteLine($"the scene template \"{path}\" is missing or broken in {Resources.Store.Root}" +
                                    (path == GameScene ? "; a viewer runs with --scene viewer" : ""));
            return false;
        }
        var root = template.Instantiate();
        if (EngineLoop.Current is { } loop) loop.Scene.name = path;
        if (options.Battle != BattleStart.None) root.AddComponent<BattleStartUp>().endless = options.Battle == BattleStart.Endless;
        if (options.AutoPlay) root.AddComponent<AutoArcher>().useId = options.UseId;
        if (options.DayLight is not null || options.Rain)
        {
            var stage = root.AddComponent<DayLightStaging>();
            stage.dayLight = options.DayLight ?? -1f;
            stage.rain = options.Rain;
        }
        if (options.Tour is not null) root.AddComponent<ScreenTour>().stop = options.Tour;
        return true;
    }
}
