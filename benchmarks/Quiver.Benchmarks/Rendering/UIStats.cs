/*
 * Loads the built content, instantiates the viewer scene in an engine loop and prints averages
 * taken over a fixed run of frames. Setup comes first, then warm-up frames, then the measured run,
 * and the optional screenshot last so that its cost stays out of the figures. The content store is
 * shared through static state, set before the scene is loaded.
 */
using System.Diagnostics;
using Quiver.Platform;
using Quiver.Platform.RaylibBackend;
using Raylib_cs;

namespace Quiver.Benchmarks;

/// <summary>
/// The UI viewer scene drawn in a window: widgets, draw calls and main-thread bytes per frame over 600
/// steady frames (<c>ui-stats [DIR]</c>, screenshot into DIR). Reads the content the app's build wrote.
/// </summary>
public static class UIStats
{
    public const int Frames = 600;

    public static void Run(TextWriter output, string? shotDir)
    {
        // Checked before the window opens, so missing content throws with nothing to close.
        var repo = Path.GetDirectoryName(BenchWindow.ContentRoot())!;
        var content = Path.Combine(repo, "src/Quiver.App/bin/Release/net10.0/content");
        if (!File.Exists(Path.Combine(content, "ui/Game.atlas")))
            throw new FileNotFoundException($"no built content under {content}: run dotnet build Quiver.slnx -c Release first");
        BenchWindow.Open();
        try
        {
            var store = new ContentStore(content);
            RenderAssets.Register(store);
            Resources.Store = store;
            // the viewer's second page uses the game's lists, players and effects
            GameComponents.RegisterAll(ComponentRegistry.Default);
            UIFontSet.Default = UIFontSet.Load(content);
            // Disposed on leaving the try block, before the finally closes the window its renderer
            // draws in.
            using var loop = new EngineLoop();
            var render = loop.AddSystem(new RenderSystem(new RaylibRenderer(store)));
            var scene = store.Load<Template>("scene/uiviewer") ?? throw new InvalidOperationException("scene/uiviewer did not load");
            scene.Instantiate();
            // The fixed step advances the scene by 1/60 s however long a frame really takes; the
            // tick sits between begin and end because the render system draws during it.
            void Frame()
            {
                Raylib.BeginDrawing();
                loop.Tick(1f / 60f);
                Raylib.EndDrawing();
            }
            // Warm-up keeps first-frame work, such as JIT compilation, out of the counters read
            // below.
            for (int i = 0; i < 60; i++) Frame();
            var ui = UISystem.For(loop);
            // Counts this thread only, while the gen0 count covers the whole process.
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++) Frame();
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Sums the draw calls left by the last frame, not the whole run.
            int quads = 0;
            foreach (var c in ui.DrawCalls) quads += c.quadCount;
            output.WriteLine($"ui viewer: {ui.Widgets.Count} widgets, {ui.Panels.Count} panels, {quads} quads in {ui.DrawCalls.Count} UI draw calls; " +
                             $"{render.DrawCalls} draw calls per frame in all, {bytes / (double)Frames:0.#} bytes allocated per frame, " +
                             $"{GC.CollectionCount(0) - gen0} gen0 collections, {watch.Elapsed.TotalMilliseconds / Frames:0.00} ms per frame");
            if (shotDir is not null)
            {
                Frame();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.Combine(shotDir, "bench-uiviewer.png"));
                Raylib.UnloadImage(image);
            }
        }
        finally { BenchWindow.Close(); }
    }
}
