/*
 * Checks what the game loop passes on besides state requests: pointer input, pause and quit, its
 * own creation and destruction, the random seed and memory use per frame. Fakes placed in the
 * static pointer and widget slots or in the game's services write to the same Calls list as the
 * state trace, so the order across them can be compared. The seed and allocation tests have
 * classes of their own; the seed test needs a different clock, which is fixed in the constructor.
 */
using Quiver.Platform;

namespace Quiver.Tests.frame;

public sealed class GameloopRoutingTests : LoopTest
{
    private sealed class FakePointer : IPointerController
    {
        private readonly List<string> mCalls;
        public bool Uses;
        public FakePointer(List<string> calls) => mCalls = calls;
        public bool UpdateControl() { mCalls.Add("UpdateControl"); return Uses; }
        public void Clear() => mCalls.Add("Clear");
    }

    private sealed class FakeWidgets : IWidgetPointer
    {
        public bool IsPointerOverWidget { get; set; }
        public GameObject? pressedObject { get; set; }
        public GameObject? hoveredObject { get; set; }
        /// <summary>
        /// Stays null until the loop writes processPointerEvents, so a loop that never sets it
        /// fails the comparison with either expected value.
        /// </summary>
        public bool? Switch;
        public bool processPointerEvents { set => Switch = value; }
    }

    /// <summary>
    /// The UIForwardEvents component is the mark that lets the pointer through a widget to the
    /// controller.
    /// </summary>
    private GameObject Widget(string name, bool marked)
    {
        var go = new GameObject(name);
        if (marked) go.AddComponent<UIForwardEvents>();
        return go;
    }

    /// <summary>
    /// Off the widgets the controller runs, and widgets process events only if it did not use the
    /// pointer. Over a widget the pressed object decides, and the hovered one counts only when
    /// nothing is pressed: a plain pressed widget over a marked hovered one gives Clear. Widgets
    /// then keep processing even if the controller used the pointer, as in the third row.
    /// </summary>
    [Theory]
    [InlineData(false, null, null, true, "UpdateControl", false)]
    [InlineData(false, null, null, false, "UpdateControl", true)]
    [InlineData(true, "marked", null, true, "UpdateControl", true)]
    [InlineData(true, "plain", "marked", true, "Clear", true)]
    [InlineData(true, null, "marked", true, "UpdateControl", true)]
    [InlineData(true, null, "plain", true, "Clear", true)]
    [InlineData(true, null, null, true, "Clear", true)]
    public void PointerGoesToTheControllerOnlyOverTheFieldOrAMarkedWidget(
        bool overWidget, string? pressed, string? hovered, bool used, string call, bool widgetsProcess)
    {
        var pointer = new FakePointer(Calls) { Uses = used };
        var widgets = new FakeWidgets
        {
            IsPointerOverWidget = overWidget,
            pressedObject = pressed is null ? null : Widget("p", pressed == "marked"),
            hoveredObject = hovered is null ? null : Widget("h", hovered == "marked"),
        };
        Gameloop.pointer = pointer;
        Gameloop.widgets = widgets;
        AddLoop();
        // Index 0 is enough because the pointer is handled before the state is entered or updated.
        Assert.Equal(call, During(Frame)[0]);
        Assert.Equal(widgetsProcess, widgets.Switch);
    }

    [Fact]
    public void PauseResumeAndQuitReachTheStateAndTheAccount()
    {
        Gameloop.pointer = new FakePointer(Calls);
        var battle = new FakeBattle(Calls);
        Services.Battle = battle;
        Hooks.AccountPauseOrQuit = p => Hook("Account(" + p + ")");
        // Setting isPause as a real pause would lets the later resume meet a battle that is
        // already paused.
        Hooks.PressBattlePause = () => { Hook("PressBattlePause"); battle.isPause = true; };
        AddLoop();
        Frame();
        GameState.GotoState(GameState.Battle);
        Frame();

        Assert.Equal(new[] { "Clear", "StateBattle.OnApplicationPause(True)", "PressBattlePause", "Account(True)" },
            During(() => Engine.RaisePause(true)));
        // the pause itself paused the battle, so the resume changes nothing in it
        Assert.Equal(new[] { "Clear", "StateBattle.OnApplicationPause(False)", "Account(False)" },
            During(() => Engine.RaisePause(false)));
        // Quitting reaches the account with the same True as a pause, but neither clears the
        // pointer nor calls the state.
        Assert.Equal(new[] { "Account(True)" }, During(Engine.RaiseQuit));
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("over")]
    [InlineData("won")]
    public void PauseLeavesAFinishedOrPausedBattleAlone(string condition)
    {
        var battle = new FakeBattle(Calls)
        {
            isPause = condition == "paused", IsGameOver = condition == "over", IsWaveEnd = condition == "won",
        };
        Services.Battle = battle;
        Hooks.PressBattlePause = () => Hook("PressBattlePause");
        AddLoop();
        Frame();
        GameState.GotoState(GameState.Battle);
        Frame();
        // Both events are raised because a resume could press pause as well; one of the three
        // flags is enough to prevent it.
        Assert.DoesNotContain("PressBattlePause", During(() => { Engine.RaisePause(true); Engine.RaisePause(false); }));
    }

    [Fact]
    public void SecondLoopIsRefusedAndTheFirstRunsOnUnchanged()
    {
        var first = AddLoop();
        Frame();
        GameState.GotoState(GameState.Play);
        Frame();
        Hooks.ClearScreens = () => Hook("ClearScreens");
        // Constructing a manager resets it once, so a count still at 1 after the second loop shows
        // that the refused loop reset no data.
        var manager = new CountingManager();

        Lines.Clear();
        var secondObject = new GameObject("Game (2)");
        // The refusal happens inside AddComponent: the component is gone from its object at once
        // and no state is traced.
        Assert.Empty(During(() => secondObject.AddComponent<Gameloop>()));
        Assert.Equal(1, manager.Resets);
        Assert.Equal(new[] { (EngineLogLevel.Error, "[QUIVR_ERROR]Duplicated gameloop.") }, Lines);
        Assert.Equal(new[] { "StatePlay.Update", "StatePlay.LateUpdate" }, During(Frame));
        Assert.Null(secondObject.GetComponent<Gameloop>());
        Assert.Same(first, Gameloop.instance);
        Assert.Equal("StatePlay", GameState.CurrentStateName);

        // Destroying the accepted loop clears the screens and frees the instance slot.
        Assert.Equal(new[] { "ClearScreens" }, During(() => EngineObject.DestroyImmediate(first.gameObject)));
        Assert.Null(Gameloop.instance);
    }

    private sealed class CountingManager : BaseDataManager
    {
        public int Resets;
        public override void Reset() => Resets++;
    }

    [Fact]
    public void CreationResetsTheDataAndSwitchesUiLogicOn()
    {
        var manager = new CountingManager();
        Assert.Equal(1, manager.Resets);
        // Set to false first so that a value left over from elsewhere cannot satisfy the check
        // below.
        Constants.ENABLE_UI_LOGIC = false;
        AddLoop();
        Assert.Equal(2, manager.Resets);
        Assert.True(TableDataManager.Inited);
        Assert.True(Constants.ENABLE_UI_LOGIC);
    }
}

public sealed class GameloopSeedTests : LoopTest
{
    // past 2106 the Unix seconds no longer fit 32 bits; the seed keeps the low 32
    private static readonly DateTimeOffset Late = new(2110, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public GameloopSeedTests() : base(Late) { }

    [Fact]
    public void RandomIsSeededWithTheLowBitsOfUnixSeconds()
    {
        // This is 4417977600, which exceeds 4294967295; dropping the upper bits leaves 123010304
        // as the seed.
        long secs = Late.ToUnixTimeSeconds();
        Assert.True(secs > uint.MaxValue);
        var expected = new XorShiftRandom(unchecked((int)secs));
        AddLoop();
        // No frame is run before the draws, so no state can have used up numbers from the
        // sequence.
        for (int i = 0; i < 5; i++) Assert.Equal(expected.Range(0, 1000000), EngineRandom.Range(0, 1000000));
    }
}

public sealed class GameloopAllocationTests : LoopTest
{
    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        // The trace builds strings and grows a list, which would count as allocation by the loop.
        Gameloop.Trace = null;
        Services.Battle = new IdleBattle();
        AddLoop();
        Frame();
        GameState.GotoState(GameState.Battle);
        // The first of these frames enters StateBattle and the rest let one-time setup finish
        // before measuring.
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 600; i++) Frame();
        }));
    }

    /// <summary>
    /// Does nothing in its calls, unlike FakeBattle, whose recording would itself allocate.
    /// </summary>
    private sealed class IdleBattle : IBattleFlow
    {
        public bool isPause => false;
        public bool IsGameOver => false;
        public bool IsWaveEnd => false;
        public bool ShowMenuScene(bool show) => false;
        public void ShowBattleScene(bool show) { }
        public void StartRain() { }
        public void OnStart(object? page) { }
        public void OnUpdate() { }
    }
}
