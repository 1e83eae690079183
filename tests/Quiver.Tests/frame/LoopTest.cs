/*
 * Gives each test a new engine, clock and save folder, and collects the calls of states, hooks and
 * FakeBattle in one list. The constructor clears the static hooks before the engine is made; a
 * test then adds a loop, ticks frames and reads what During returns. Static state outlives a test,
 * so Dispose removes the scene objects while the engine still exists and then puts the statics
 * back.
 */
using Quiver.Platform;

namespace Quiver.Tests.frame;

/// <summary>An engine loop with a fixed clock, every game hook recording into <see cref="Calls"/>.</summary>
public abstract class LoopTest : FrameTest
{
    protected static readonly DateTimeOffset Now = new(2025, 6, 1, 8, 30, 0, TimeSpan.Zero);
    protected readonly ManualClock Clock;
    protected readonly EngineLoop Engine;
    protected readonly List<string> Calls = new();
    /// <summary>
    /// Read before the constructor body overwrites NETWORK_ENV with eDebug.
    /// </summary>
    private readonly Constants.EEnviroment mEnv = Constants.NETWORK_ENV;

    protected LoopTest() : this(Now) { }

    protected LoopTest(DateTimeOffset now)
    {
        GameFlow.Reset();
        PlatformUtils.storage = new FixedStorage(NewTempDir()); // saves of one test never reach another
        PlatformUtils.ResetForTests();
        Clock = new ManualClock(now);
        Engine = new EngineLoop(Clock);
        Gameloop.Trace = Calls.Add;
        Constants.NETWORK_ENV = Constants.EEnviroment.eDebug;
    }

    protected Gameloop AddLoop(string name = "Game") => new GameObject(name).AddComponent<Gameloop>();

    protected void Frame() => Engine.Tick(1f / 60f);

    /// <summary>The calls recorded by <paramref name="step"/>.</summary>
    protected string[] During(Action step)
    {
        // Earlier entries are dropped, so the result holds what this step recorded.
        Calls.Clear();
        step();
        return Calls.ToArray();
    }

    protected void Hook(string name) => Calls.Add(name);

    public override void Dispose()
    {
        // Destroying the loop still calls a GameFlow hook, so this comes before the hooks are
        // reset. The roots are copied because destroying one can change the collection being
        // walked.
        foreach (var root in Engine.Scene.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        Engine.Dispose();
        Gameloop.Trace = null;
        Gameloop.pointer = null;
        Gameloop.widgets = null;
        GameFlow.Reset();
        GameFlow.InstallDefaults();
        GameLogFile.Close();
        PlatformUtils.storage = new FixedStorage(TestSetup.SaveRoot);
        PlatformUtils.ResetForTests();
        Constants.NETWORK_ENV = mEnv;
        Constants.ENABLE_CHEAT = true;
        Constants.ENABLE_UI_LOGIC = false;
        base.Dispose();
    }
}

/// <summary>A battle controller that records what the states ask of it.</summary>
internal sealed class FakeBattle : IBattleFlow
{
    /// <summary>
    /// Shared with the test, so battle calls stand in their true order among the state and hook
    /// calls.
    /// </summary>
    private readonly List<string> mCalls;
    public FakeBattle(List<string> calls) => mCalls = calls;
    public bool isPause { get; set; }
    public bool IsGameOver { get; set; }
    public bool IsWaveEnd { get; set; }
    public bool ShowMenuScene(bool show) { mCalls.Add("MenuScene(" + show + ")"); return true; }
    public void ShowBattleScene(bool show) => mCalls.Add("BattleScene(" + show + ")");
    public void StartRain() => mCalls.Add("StartRain");
    public void OnStart(object? page) => mCalls.Add("OnStart(" + (page ?? "-") + ")");
    public void OnUpdate() => mCalls.Add("OnUpdate");
}
