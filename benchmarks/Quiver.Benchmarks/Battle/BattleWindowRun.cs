using System.Diagnostics;
using Quiver.Platform;

namespace Quiver.Benchmarks;

/// <summary>
/// <c>battle-window</c>: the heaviest endless wave in the game scene drawn in the window, frame rate
/// uncapped: frames per second over <see cref="Frames"/> frames after a warm-up (needs a display; Xvfb will do).
/// </summary>
public static class BattleWindowRun
{
    public const int Frames = 600;
    private const int Warmup = 120;

    private sealed class Driver : Component
    {
        public TextWriter? output;
        private int mFrame;
        private long mStart;
        private int mGen0;

        protected internal override void Update()
        {
            mFrame++;
            if (mFrame == 2)
            {
                ArcherDemo.instance!.isEndlessMode = true;
                GameState.GotoState(GameState.Battle);
            }
            if (mFrame == 4) HeavyWave.Build(ArcherDemo.instance!);
            if (mFrame >= 4) Application.targetFrameRate = 0;
            if (mFrame == 4 + Warmup)
            {
                mStart = Stopwatch.GetTimestamp();
                mGen0 = GC.CollectionCount(0);
                Loop!.Stats.ReportEvery = Frames;
                Loop.Stats.Enabled = true;
            }
            if (mFrame == 4 + Warmup + Frames)
            {
                double s = Stopwatch.GetElapsedTime(mStart).TotalSeconds;
                var demo = ArcherDemo.instance!;
                output!.WriteLine($"window {Screen.width}x{Screen.height}: {Frames / s:0.0} frames per second over {Frames} frames " +
                                  $"({s * 1000 / Frames:0.00} ms a frame); {demo.GetAllEnemies().Count} zombies, game over {demo.IsGameOver}, " +
                                  $"gen0 collections {GC.CollectionCount(0) - mGen0}");
                output.WriteLine(Loop!.Stats.LastReport);
                Application.Quit();
            }
        }
    }

    public static void Run(TextWriter output, Multisampling msaa = Multisampling.Auto)
    {
        var store = new ContentStore(ContentStore.DefaultRoot);
        RenderAssets.Register(store);
        Resources.Store = store;
        GameComponents.RegisterAll(ComponentRegistry.Default);
        using var window = new WindowHost(store, new XorShiftRandom(20261226), msaa);
        output.WriteLine($"GL renderer {window.Renderer ?? "unknown"}, multisampling {(window.Multisampled ? "4x" : "off")}; load average {LoadNote.Text()}");
        var scene = Resources.Load<Template>("scene/Game") ?? throw new InvalidOperationException("scene/Game is missing");
        scene.Instantiate().AddComponent<Driver>().output = output;
        window.Run(4 + Warmup + Frames + 5);
    }
}
