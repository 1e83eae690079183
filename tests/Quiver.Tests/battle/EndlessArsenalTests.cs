/*
 * Plays endless mode from the booted menu with pointer input and checks that long, varied play
 * holds up. Both tests start through PlayEndless, which returns once a zombie exists, and then act
 * through Demo and Input while KeepAlive revives the run after a game over. One test steps through
 * the fixed id lists and collects the runtime types of the arrows it finds; the other runs a
 * seeded random loop and watches object counts and memory. Both finish by searching the log for
 * error lines and demanding a minimum score.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;
using Quiver.Tests.screens;

namespace Quiver.Tests.battle;

/// <summary>Every arrow kind and every tool in an endless run of the booted game, through the pointer and the tool buttons.</summary>
public sealed class EndlessArsenalTests : ScreenTest
{
    private static readonly int[] ArrowIds = { 1, 2, 3, 9, 10 };
    private static readonly int[] ToolIds = { 101, 102, 103, 104, 105, 106, 107 };

    private BattlePageHandler PlayEndless()
    {
        var menu = BootToMenu();
        Account.UnlockAllArrows();
        Click(menu.btnEndless);
        // The pattern fails on null too, so this waits for the page to open as well as for its
        // set-up to finish.
        Until(() => Open<BattlePageHandler>() is { inited: true }, 10, "the endless battle starts");
        Assert.True(Demo.isEndlessMode);
        Until(() => Demo.GetAllEnemies().Count > 0, 30 * 60, "a zombie comes");
        return Page;
    }

    private EnemyBase? Nearest()
    {
        EnemyBase? best = null;
        // The archer stands at the low end of z, so the smallest z is the nearest. The strict
        // comparison keeps the first of two equals, and an empty field gives null.
        foreach (var e in Demo.GetAllEnemies())
            if (e.IsOnField && (best is null || e.GetPosition().Z < best.GetPosition().Z)) best = e;
        return best;
    }

    /// <summary>One click of the pointer at the nearest zombie's chest (or the middle of the field).</summary>
    private void ClickField()
    {
        // A zombie 2 units high is aimed at 1.2 above its feet.
        var at = Nearest() is { } z ? z.GetPosition() + new Vector3(0f, z.GetHeight() * 0.6f, 0f) : new Vector3(0f, 1f, 12f);
        var p = Camera.main!.WorldToScreenPoint(at);
        // Move, press and release each get their own frame, so the game sees them as separate
        // events; one call therefore costs three frames.
        Input.MoveTo(new Vector2(p.X, p.Y));
        Frame();
        Input.Press(0);
        Frame();
        Input.Release(0);
        Frame();
    }

    private void KeepAlive()
    {
        if (!Demo.IsGameOver) return;
        Demo.RelifeFromGameover();
        Frame();
    }

    /// <summary>
    /// The filter is lazy, so ToArray has to run inside the lock; otherwise Lines could change
    /// while it is being read.
    /// </summary>
    private string[] Errors() { lock (Lines) return Lines.Where(l => l.level == EngineLogLevel.Error).Select(l => l.line).ToArray(); }

    [Fact]
    public void EveryArrowKindAndEveryToolPlaysWithoutAnErrorLine()
    {
        var page = PlayEndless();
        var seen = new HashSet<Type>();
        foreach (int id in ArrowIds)
        {
            Demo.curArrowId = id;
            for (int shot = 0; shot < 6; shot++)
            {
                ClickField();
                // Looks straight after the click, before the 20 frames in which an arrow may
                // already end.
                foreach (var a in Demo.arrowRoot!.GetComponentsInChildren<ArrowDemo>()) if (a.isActive) seen.Add(a.GetType());
                Frames(20);
                KeepAlive();
            }
        }
        Demo.curArrowId = 1;
        foreach (int id in ToolIds)
        {
            Demo.AddTool(id, 1); // as a picked-up tool lands on its button
            Frame();
            var button = page.btnTools.First(b => UIListItem.GetListItem(b)!.Id == id);
            Click(button);
            // Passing true includes inactive objects, and the match is by id, so a tool that ended
            // during its click still counts.
            foreach (var a in Demo.arrowRoot!.GetComponentsInChildren<ArrowDemo>(true)) if (a.Id == id) seen.Add(a.GetType());
            for (int i = 0; i < 90; i++)
            {
                // Clicks fall at i = 0, 15, 30, 45, 60 and 75, six for each tool.
                if (i % 15 == 0) ClickField();
                else Frame();
                KeepAlive();
            }
        }
        // A set has no order, so both sides are sorted by name. An unexpected extra type fails as
        // surely as a missing one.
        Assert.Equal(new[] { typeof(ArrowDemo), typeof(BounceBall), typeof(TransferArrow), typeof(DinosaurBall), typeof(SwordFishArrow),
                             typeof(ExplosionArrow), typeof(DinosaurTool), typeof(TrafficTool), typeof(MagnetArrow), typeof(BlackHoleArrow),
                             typeof(SunArrow), typeof(MJHatArrow) }.OrderBy(t => t.Name), seen.OrderBy(t => t.Name));
        Assert.Empty(Errors());
        Assert.True(Demo.Score > 0, "kills: " + Demo.Score);
    }

    [Fact]
    public void ASeededSoakOfEndlessModeWithRandomAimAndToolsKeepsItsObjectsAndMemoryBounded()
    {
        PlayEndless();
        // The fixed seed repeats the same arrows, aims and tools on each run.
        var rng = new Random(7);
        // A tick is 1/30 s, so 1800 ticks make a minute of game time and the loop runs 14400.
        const int minutes = 8, perMinute = 60 * 30;
        long memoryAtTwo = 0;
        int most = 0;
        for (int f = 0; f < minutes * perMinute; f++)
        {
            if (f % 6 == 0)
            {
                Demo.curArrowId = ArrowIds[rng.Next(ArrowIds.Length)];
                Input.MoveTo(new Vector2(rng.Next(100, 1180), rng.Next(120, 520)));
                Input.Press(0);
            }
            else if (f % 6 == 1) Input.Release(0);
            // Ticks 75, 225, 375 and so on, one tool every five seconds. They all leave 3 when
            // divided by 6, so a tool never shares a tick with a press or release.
            if (f % 150 == 75)
            {
                int tool = ToolIds[rng.Next(ToolIds.Length)];
                Demo.AddTool(tool, 1);
                Demo.UseTool(tool);
            }
            Engine.Tick(1f / 30f);
            KeepAlive();
            if (f % perMinute == 0)
            {
                int objects = Demo.arrowRoot!.childCount + Demo.enemyRoot!.childCount;
                most = Math.Max(most, objects);
                Assert.True(objects < 400, $"minute {f / perMinute}: {objects} battle objects");
                Assert.True(Demo.GetAllRagdolls().Count <= ArcherDemo.maxRagdollNum);
            }
            // The baseline is taken after two minutes, when start-up loading and the first pool
            // growth are past. Passing true collects garbage first, so live memory is compared.
            if (f == 2 * perMinute) memoryAtTwo = GC.GetTotalMemory(true);
        }
        long end = GC.GetTotalMemory(true);
        // The limit is double the baseline plus 32 MB: from 50 MB the end must stay below 132 MB.
        Assert.True(end < memoryAtTwo * 2 + (32L << 20), $"memory grew from {memoryAtTwo >> 20} MB at two minutes to {end >> 20} MB");
        Assert.Empty(Errors());
        Assert.True(Demo.Score > 50, "kills: " + Demo.Score);
    }
}
