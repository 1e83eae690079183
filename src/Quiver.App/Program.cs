using Quiver.App.Viewer;
using Quiver.Platform;

namespace Quiver.App;

public static class Program
{
    public const string GameScene = "scene/Game";

    public static int Main(string[] args)
    {
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        var store = new ContentStore(ContentStore.DefaultRoot);
        RenderAssets.Register(store);
        Resources.Store = store;

        if (options.Headless)
        {
            using var headless = new HeadlessHost();
            if (!LoadScene(options.Scene)) return 1;
            headless.Run(options.FrameLimit);
            return 0;
        }

        using var window = new WindowHost(store) { ScreenshotPath = options.ScreenshotPath, ScreenshotFrame = options.ScreenshotFrame };
        if (!LoadScene(options.Scene)) return 1;
        window.Run(options.FrameLimit);
        return options.ScreenshotPath is null || window.ScreenshotWritten ? 0 : 1;
    }

    /// <summary>Builds the named viewer scene, or the game scene when no name is given.</summary>
    private static bool LoadScene(string? name)
    {
        if (name is not null)
        {
            if (ViewerScenes.TryBuild(name)) return true;
            Console.Error.WriteLine($"no viewer scene \"{name}\"; known: {string.Join(", ", ViewerScenes.Names)}");
            return false;
        }
        Console.Error.WriteLine($"the game scene \"{GameScene}\" is missing from {Resources.Store.Root}; run a viewer with --scene viewer");
        return false;
    }
}
