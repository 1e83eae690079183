namespace Quiver;

/// <summary>Base of the five named game states that <see cref="Gameloop"/> drives.</summary>
public class GameState
{
    public const string Login = "StateLogin";
    public const string Init = "StateInit";
    public const string Play = "StatePlay";
    public const string Map = "StateMap";
    public const string Battle = "StateBattle";

    // the current game's pending request (GameRoot)
    private sealed class Pending
    {
        public string? state, param;
        public bool force;
    }

    private static Pending Next => GameRoot.Current.Own<Pending>();

    private static string? sNextState { get => Next.state; set => Next.state = value; }
    private static string? sNextParam { get => Next.param; set => Next.param = value; }
    private static bool sNextForce { get => Next.force; set => Next.force = value; }
    private static readonly Action sOnFadeOut = OnFadeOutForGotoState;

    /// <summary>The name the factory made this object under.</summary>
    public string mName = "";

    /// <summary>The subsystems of the game this state runs in, handed over by the factory.</summary>
    protected GameServices Services { get; private set; } = GameRoot.Current.Services;

    public virtual bool CheckRes(string? _lastState, string? _param) => true;
    public virtual void Enter(string? _lastState, string? _param) { }
    public virtual void Exit(string? _nextState) { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnApplicationPause(bool _pause) { }

    /// <summary>A new state object for one of the five names, using the current game's services; null for any other name.</summary>
    public static GameState? GetMachine(string? _state) => GetMachine(_state, GameRoot.Current.Services);

    /// <summary>A new state object for one of the five names, using <paramref name="services"/>; null for any other name.</summary>
    public static GameState? GetMachine(string? _state, GameServices services)
    {
        GameState? s = _state switch
        {
            Login => new StateLogin(),
            Init => new StateInit(),
            Play => new StatePlay(),
            Map => new StateMap(),
            Battle => new StateBattle(),
            _ => null,
        };
        if (s is null) return null;
        s.mName = _state!;
        s.Services = services;
        return s;
    }

    private static IScreenFade Fade => (Gameloop.instance?.services ?? GameRoot.Current.Services).Fade;

    public static GameState? CurrentState => Gameloop.instance?.gameState;

    /// <summary>The running state's name; empty before the first switch.</summary>
    public static string CurrentStateName => Gameloop.instance?.state ?? "";

    /// <summary>Asks the loop to switch at its next update.</summary>
    public static void GotoState(string? _nextState, string? _param = null, bool _force = false)
    {
        sNextState = _nextState;
        sNextParam = _param;
        sNextForce = _force;
        OnFadeOutForGotoState();
    }

    public static void OnFadeOutForGotoState()
    {
        var loop = Gameloop.instance;
        if (loop is null) DebugUtils.LogError("State request without a game loop, ignored: " + sNextState);
        else loop.GotoState(sNextState, sNextParam, sNextForce);
        sNextState = null;
        sNextParam = null;
    }

    /// <summary>
    /// A switch with optional fades. Both flags: a plain switch, no fade at all. Fade-out only: the request
    /// reaches the loop when the screen is black. Fade-in only: switch now, then fade in.
    /// </summary>
    public static void GotoStateCustomed(string? _nextState, string? _param, bool _force, bool _withFadeOut, bool _withFadeIn)
    {
        if (_withFadeOut && _withFadeIn)
        {
            GotoState(_nextState, _param, _force);
            return;
        }
        if (_withFadeOut)
        {
            sNextState = _nextState;
            sNextParam = _param;
            sNextForce = _force;
            Fade.FadeOut(sOnFadeOut); // without a fade the switch happens at once
            return;
        }
        GotoState(_nextState, _param, _force);
        if (_withFadeIn) Fade.FadeIn();
    }
}
