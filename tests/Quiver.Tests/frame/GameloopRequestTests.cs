/*
 * Checks when a state switch takes effect and which of several competing requests is entered. A
 * request through the loop or through GameState is held until the next Frame, which exits the
 * running state, enters the new one and goes straight to LateUpdate. Tests build a loop with
 * AddLoop, which leaves StateInit waiting for the first frame, and compare the trace that During
 * collects. In that trace Enter shows the previous state and the parameter, Exit shows the state
 * to come, and a dash means none.
 */
using Quiver.Platform;

namespace Quiver.Tests.frame;

public sealed class GameloopRequestTests : LoopTest
{
    [Fact]
    public void FirstFrameEntersStateInitAndRunsNoUpdate()
    {
        var loop = AddLoop();
        Assert.Equal("", GameState.CurrentStateName);
        Assert.Same(loop, Gameloop.instance);
        Assert.Equal(new[] { "StateInit.Enter(-,-)", "StateInit.LateUpdate" }, During(Frame));
        Assert.Equal("StateInit", GameState.CurrentStateName);
        Assert.IsType<StateInit>(GameState.CurrentState);
        Assert.Equal(new[] { "StateInit.Update", "StateInit.LateUpdate" }, During(Frame));
    }

    /// <summary>
    /// A request for the name already asked for returns null and changes nothing, whether that
    /// state is still waiting or already running. Forcing it builds a second instance of the same
    /// type, so the state exits into its own successor.
    /// </summary>
    [Fact]
    public void SameNameIsIgnoredEvenBeforeItIsEnteredUnlessForced()
    {
        var loop = AddLoop();
        Assert.Null(loop.GotoState(GameState.Init, "x", false));
        Frame();
        var first = loop.gameState;
        Assert.Equal("StateInit.Enter(-,-)", Calls[0]); // the ignored request left no parameter behind

        Assert.Null(loop.GotoState(GameState.Init, null, false));
        Assert.Equal(new[] { "StateInit.Update", "StateInit.LateUpdate" }, During(Frame));

        var forced = loop.GotoState(GameState.Init, "p", true);
        Assert.IsType<StateInit>(forced);
        Assert.NotSame(first, forced);
        Assert.Equal(new[] { "StateInit.Exit(StateInit)", "StateInit.Enter(StateInit,p)", "StateInit.LateUpdate" }, During(Frame));
        Assert.Same(forced, loop.gameState);
    }

    [Fact]
    public void OfTwoRequestsInOneFrameOnlyTheSecondIsEntered()
    {
        var loop = AddLoop();
        Frame();
        Assert.IsType<StatePlay>(loop.GotoState(GameState.Play, "a", false));
        Assert.IsType<StateBattle>(loop.GotoState(GameState.Battle, "b", false));
        // Neither request has touched the running state yet; the switch waits for the next frame.
        Assert.Equal("StateInit", loop.state);
        // Enter names StatePlay as the previous state although it never ran, because the second
        // request took the first one's target as the state it replaced. Exit is told the final
        // target, StateBattle.
        Assert.Equal(new[] { "StateInit.Exit(StateBattle)", "StateBattle.Enter(StatePlay,b)", "StateBattle.LateUpdate" }, During(Frame));
        Assert.Equal("StatePlay", loop.oldState);
    }

    [Fact]
    public void UnknownNameCancelsThePendingSwitchAndThenTheRunningStateCanRestart()
    {
        var loop = AddLoop();
        Frame();
        loop.GotoState(GameState.Play, null, false);
        // The unknown name returns null and also drops the waiting StatePlay, so the next frame is
        // an ordinary update of StateInit.
        Assert.Null(loop.GotoState("StateNowhere", "q", false));
        Assert.Equal(new[] { "StateInit.Update", "StateInit.LateUpdate" }, During(Frame));
        Assert.Equal("StateInit", GameState.CurrentStateName);

        Assert.Null(loop.GotoState(null, null, false)); // a missing name is not one of the five either
        // Unforced, this would be ignored if StateInit were still the last name asked for. The
        // failed requests cleared that name, so the running state is exited and entered again,
        // with no previous state reported.
        Assert.IsType<StateInit>(loop.GotoState(GameState.Init, null, false));
        Assert.Equal(new[] { "StateInit.Exit(StateInit)", "StateInit.Enter(-,-)", "StateInit.LateUpdate" }, During(Frame));
    }

    [Fact]
    public void RequestMadeInsideExitWins()
    {
        var loop = AddLoop();
        Frame();
        // The hook runs while StateInit is exiting, after the switch has begun but before anything
        // is entered, so StateBattle replaces StatePlay in that same frame.
        Hooks.CloseAllScreens = () => { Hook("CloseAllScreens"); GameState.GotoState(GameState.Battle); };
        GameState.GotoState(GameState.Play);
        Assert.Equal(new[]
        {
            "StateInit.Exit(StatePlay)", "CloseAllScreens", "StateBattle.Enter(StatePlay,-)", "StateBattle.LateUpdate",
        }, During(Frame));
        Assert.Equal("StateBattle", loop.state);
    }

    [Fact]
    public void UnknownNameRequestedInsideExitLeavesNoStateRunning()
    {
        var loop = AddLoop();
        Frame();
        // By now StateInit has already exited, so cancelling the switch leaves nothing to fall
        // back to: the state is null, its name is empty and later frames trace nothing.
        Hooks.CloseAllScreens = () => GameState.GotoState("Elsewhere");
        GameState.GotoState(GameState.Play);
        Assert.Equal(new[] { "StateInit.Exit(StatePlay)" }, During(Frame));
        Assert.Null(loop.gameState);
        Assert.Equal("", GameState.CurrentStateName);
        Assert.Empty(During(Frame));
    }

    [Fact]
    public void CurrentStateNameIsTheRunningStateNotTheRequestedOne()
    {
        AddLoop();
        Frame();
        GameState.GotoState(GameState.Play);
        Assert.Equal("StateInit", GameState.CurrentStateName);
        Frame();
        Assert.Equal("StatePlay", GameState.CurrentStateName);
    }

    [Fact]
    public void RequestWithoutALoopIsLoggedAndIgnored()
    {
        GameState.GotoState(GameState.Play, "p");
        Assert.Equal(new[] { (EngineLogLevel.Error, "[QUIVR_ERROR]State request without a game loop, ignored: StatePlay") }, Lines);
        Assert.Null(GameState.CurrentState);
        Assert.Equal("", GameState.CurrentStateName);

        // nothing of it is left for a loop made later
        AddLoop();
        Frame();
        Assert.Equal("StateInit", GameState.CurrentStateName);
    }

    /// <summary>
    /// Names match by exact case, null and empty give null, and two calls with one name give two
    /// instances, so no state object is shared between switches.
    /// </summary>
    [Fact]
    public void FactoryKnowsExactlyTheFiveNames()
    {
        string[] names = { "StateLogin", "StateInit", "StatePlay", "StateMap", "StateBattle" };
        Type[] types = { typeof(StateLogin), typeof(StateInit), typeof(StatePlay), typeof(StateMap), typeof(StateBattle) };
        for (int i = 0; i < names.Length; i++)
        {
            var s = GameState.GetMachine(names[i]);
            Assert.IsType(types[i], s);
            Assert.Equal(names[i], s!.mName);
            Assert.NotSame(s, GameState.GetMachine(names[i]));
        }
        Assert.Null(GameState.GetMachine(null));
        Assert.Null(GameState.GetMachine("stateinit"));
        Assert.Null(GameState.GetMachine(""));
    }

    [Fact]
    public void CustomedSwitchFadesOnlyWhenOneFlagIsSet()
    {
        AddLoop();
        Frame();
        // Holding the callback lets the test choose when the screen is black.
        Action? onBlack = null;
        Hooks.FadeOut = cb => { Hook("FadeOut"); onBlack = cb; };
        Hooks.FadeIn = () => Hook("FadeIn");

        // With both flags set there is no fade and the switch is requested at once.
        Assert.Empty(During(() => GameState.GotoStateCustomed(GameState.Play, null, false, true, true)));
        Assert.Equal(new[] { "StateInit.Exit(StatePlay)", "StatePlay.Enter(StateInit,-)", "StatePlay.LateUpdate" }, During(Frame));

        // With the first flag alone the request is made inside the callback, so a frame passes
        // with StatePlay still running until onBlack is called.
        Assert.Equal(new[] { "FadeOut" }, During(() => GameState.GotoStateCustomed(GameState.Battle, "b", false, true, false)));
        Frame();
        Assert.Equal("StatePlay", GameState.CurrentStateName);
        onBlack!();
        Frame();
        Assert.Equal("StateBattle", GameState.CurrentStateName);

        // With the second flag alone the fade in starts and the switch is requested without
        // waiting for a callback.
        Assert.Equal(new[] { "FadeIn" }, During(() => GameState.GotoStateCustomed(GameState.Play, null, false, false, true)));
        Frame();
        Assert.Equal("StatePlay", GameState.CurrentStateName);
    }
}
