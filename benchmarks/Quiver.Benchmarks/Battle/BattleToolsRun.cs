using System.Numerics;

namespace Quiver.Benchmarks;

/// <summary>
/// <c>battle-tools</c>: the heaviest endless wave, first alone, then with the tools in play: a magnet holding
/// its full budget and a black hole swallowing in the crowd for the whole run, and a bomb rain and a car row
/// used together at the start of every round. Reports the median time and managed bytes per frame of both.
/// </summary>
public static class BattleToolsRun
{
    private const int Warmup = 300;
    private const int Rounds = 8;
    private const int FramesPerRound = 180;

    public static void Run(TextWriter output)
    {
        using var battle = new BattleScene();
        var demo = battle.Demo;
        for (int i = 0; i < Warmup; i++) battle.Frame();
        var plain = new List<double>();
        long plainBytes = BattleWaveRun.Measure(battle.Frame, plain, Rounds * FramesPerRound);

        // the magnet in the crowd, rising so slowly that it never throws; the hole open for the whole run
        var magnet = Launch<MagnetArrow>(demo, 104, m => m.floatSpeed = 0.0001f);
        magnet.targetPosition = new Vector3(0f, 0f, 22f);
        magnet.transform.position = magnet.targetPosition;
        var hole = Launch<BlackHoleArrow>(demo, 105, h => h.lifeTime = 1e6f);
        hole.transform.position = new Vector3(4f, 0f, 26f);
        var tools = new List<double>();
        long toolBytes = 0;
        int bombs = 0, cars = 0;
        for (int r = 0; r < Rounds; r++)
        {
            var rain = Launch<ExplosionArrow>(demo, 101, null);
            rain.transform.position = new Vector3(0f, 0f, 18f);
            var row = Launch<TrafficTool>(demo, 103, null);
            row.transform.position = new Vector3(0f, 0f, 16f);
            long bytes = BattleWaveRun.Measure(battle.Frame, tools, FramesPerRound);
            if (r >= Rounds / 2) toolBytes += bytes; // the later rounds, once the pools hold every kind
            bombs = Math.Max(bombs, rain.Bombs.Count);
            cars = Math.Max(cars, row.Cars.Count);
        }
        int frames = Rounds * FramesPerRound;
        output.WriteLine($"heaviest wave alone: median {BattleWaveRun.Median(plain):0.000} ms per frame, {plainBytes / (double)frames:0.#} bytes per frame");
        output.WriteLine($"with the tools: median {BattleWaveRun.Median(tools):0.000} ms per frame, {toolBytes / (double)(frames / 2):0.#} bytes per frame over the later rounds; " +
                         $"magnet holding {magnet.Held.Count} of {MagnetArrow.sRagdollNum}, {bombs} bombs and {cars} cars a round, " +
                         $"kills {demo.Score}, zombies left {demo.GetAllEnemies().Count}, ragdolls {BattleWaveRun.CountRagdolls(battle)}");
    }

    private static T Launch<T>(ArcherDemo demo, int id, Action<T>? setup) where T : ArrowDemo
    {
        var obj = ArcherObjPool.instance!.GetNewTool(id)!;
        obj.transform.SetParent(demo.arrowRoot, false);
        var t = obj.GetComponent<T>()!;
        setup?.Invoke(t);
        var rec = new ArcherDemo.ToolData();
        rec.InitForEndless(id, 1);
        t.OnInit(rec);
        t.Go(demo.GetNearestTargetPosition(t));
        return t;
    }
}
