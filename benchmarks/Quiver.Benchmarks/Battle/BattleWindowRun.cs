using System.Diagnostics;
using Quiver.Platform;
using Quiver.Platform.RaylibBackend;

namespace Quiver.Benchmarks;

/// <summary>
/// <c>battle-window</c>: the heaviest endless wave in the game scene drawn in the window, frame rate uncapped
/// (needs a display; Xvfb will do). After a warm-up, blocks of <see cref="Block"/> frames alternate between the
/// renderer as shipped (A: small lit objects shaded per vertex) and every object shaded per pixel (B), or with
/// <see cref="Pairing.Threads"/> between physics on the engine's worker threads (A, as the window ships) and on
/// the main thread (B), or with <see cref="Pairing.Sky"/> in an empty battle between the sky drawn after the opaque
/// objects (A, as shipped) and under everything first (B), A B A B; each side reports its median frame time, frames per second and breakdown.
/// </summary>
public static class BattleWindowRun
{
    public const int Block = 150, BlocksPerSide = 4;
    private const int Warmup = 120;
    private const int Frames = Block * BlocksPerSide * 2;

    private sealed class Driver : Component
    {
        public TextWriter? output;
        public Pairing pairing;
        private bool mShippedThreads;
        private int mFrame;
        private long mLast;
        private int mGen0;
        private readonly double[][] mTimes = [new double[Block * BlocksPerSide], new double[Block * BlocksPerSide]];
        private readonly double[][] mParts = [new double[FrameStats.PartCount + 1], new double[FrameStats.PartCount + 1]];
        private readonly double[] mBytes = new double[2];

        protected internal override void Update()
        {
            mFrame++;
            if (mFrame == 2)
            {
                ArcherDemo.instance!.isEndlessMode = true;
                GameState.GotoState(GameState.Battle);
            }
            if (mFrame == 4)
            {
                if (pairing == Pairing.Sky) HeavyWave.Empty(ArcherDemo.instance!);
                else HeavyWave.Build(ArcherDemo.instance!);
            }
            if (mFrame >= 4) Application.targetFrameRate = 0;
            long now = Stopwatch.GetTimestamp();
            int at = mFrame - 4 - Warmup; // frames measured so far
            if (at == 0)
            {
                mShippedThreads = PhysicsWorld.Of(Loop)!.Multithreaded;
                mGen0 = GC.CollectionCount(0);
                Loop!.Stats.ReportEvery = Block;
                Loop.Stats.Enabled = true;
            }
            if (at > 0 && at <= Frames)
            {
                int block = (at - 1) / Block, side = block % 2;
                mTimes[side][block / 2 * Block + (at - 1) % Block] = Stopwatch.GetElapsedTime(mLast, now).TotalMilliseconds;
                if ((at - 1) % Block == Block - 1)
                {
                    for (int i = 0; i <= FrameStats.PartCount; i++) mParts[side][i] += Loop!.Stats.LastMeans[i] / BlocksPerSide;
                    mBytes[side] += Loop!.Stats.LastBytesPerFrame / BlocksPerSide;
                }
            }
            if (at >= 0 && at < Frames)
            {
                bool a = at / Block % 2 == 0;
                if (pairing == Pairing.Threads) PhysicsWorld.Of(Loop)!.Multithreaded = a;
                else if (pairing == Pairing.Sky) RaylibRenderer.SkyAfterOpaque = a;
                else if (pairing == Pairing.Crowd) SetCrowd(a ? HeavyWave.Zombies : HeavyWave.Zombies * 4);
                else DrawList.VertexLighting = a;
            }
            mLast = now;
            if (at == Frames) Finish();
        }

        /// <summary>Grows or trims the walking crowd to <paramref name="zombies"/> (a block's first frame pays the change).</summary>
        private static void SetCrowd(int zombies)
        {
            var demo = ArcherDemo.instance!;
            int now = demo.GetAllEnemies().Count;
            if (now > zombies) HeavyWave.TrimTo(demo, zombies);
            else if (now < zombies) HeavyWave.Spawn(demo, zombies - now);
        }

        private void Finish()
        {
            DrawList.VertexLighting = true;
            RaylibRenderer.SkyAfterOpaque = true;
            PhysicsWorld.Of(Loop)!.Multithreaded = mShippedThreads;
            var demo = ArcherDemo.instance!;
            output!.WriteLine($"window {Screen.width}x{Screen.height}, {demo.GetAllEnemies().Count} zombies, game over {demo.IsGameOver}, " +
                              $"gen0 collections {GC.CollectionCount(0) - mGen0}; {BlocksPerSide} blocks of {Block} frames a side, A B A B; load average {LoadNote.Text()}");
            string[] names = pairing switch
            {
                Pairing.Threads => ["A physics on worker threads (as shipped)", "B physics on the main thread"],
                Pairing.Sky => ["A empty battle, sky after the opaque objects (as shipped)", "B empty battle, sky drawn first under everything"],
                Pairing.Crowd => ["A the heaviest wave, 150 zombies", "B the same wave with 600 zombies"],
                _ => ["A small objects lit per vertex", "B every object lit per pixel"],
            };
            for (int side = 0; side < 2; side++)
            {
                var t = mTimes[side];
                Array.Sort(t);
                double median = t[t.Length / 2];
                var p = mParts[side];
                output.WriteLine($"{names[side]}: median {median:0.00} ms ({1000 / median:0.0} fps); mean breakdown: simulation {p[0]:0.00}, " +
                                 $"animation {p[1]:0.00}, collect and sort {p[2]:0.00}, GPU submit {p[3]:0.00}, swap {p[4]:0.00} ms; {mBytes[side]:0.#} bytes a frame");
            }
            Application.Quit();
        }
    }

    /// <summary>
    /// What the B side changes: every object lit per pixel, physics stepped on the main thread only, or (in an
    /// empty battle) the sky drawn first under everything, or the crowd four times larger (600 zombies).
    /// </summary>
    public enum Pairing { Lighting, Threads, Sky, Crowd }

    public static void Run(TextWriter output, Multisampling msaa = Multisampling.Auto, Pairing pairing = Pairing.Lighting)
    {
        var store = new ContentStore(ContentStore.DefaultRoot);
        RenderAssets.Register(store);
        Resources.Store = store;
        GameComponents.RegisterAll(ComponentRegistry.Default);
        using var window = new WindowHost(store, new XorShiftRandom(20261226), msaa);
        output.WriteLine($"GL renderer {window.Renderer ?? "unknown"}, multisampling {(window.Multisampled ? "4x" : "off")}; load average {LoadNote.Text()}");
        var scene = Resources.Load<Template>("scene/Game") ?? throw new InvalidOperationException("scene/Game is missing");
        var driver = scene.Instantiate().AddComponent<Driver>();
        driver.output = output;
        driver.pairing = pairing;
        window.Run(4 + Warmup + Frames + 5);
    }
}
