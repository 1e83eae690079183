using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The game scene's loop: routes the pointer, performs requested state switches and updates the running
/// state. A request only takes effect at the loop's next update; the switch frame runs no state update.
/// </summary>
[TemplateComponent]
public sealed class Gameloop : Component
{
    // the current game's (GameRoot), so two games in one process never share it
    private static Gameloop? sInstance { get => GameRoot.Current.Get<Gameloop>(); set => GameRoot.Current.Set(value); }
    // the current game's routing (GameRoot)
    private sealed class Routing
    {
        public IPointerController? pointer;
        public IWidgetPointer? widgets;
        public Action<string>? trace;
    }

    private static Routing Game => GameRoot.Current.Own<Routing>();

    private static IPointerController? sPointer { get => Game.pointer; set => Game.pointer = value; }

    /// <summary>The pointer controller the loop drives: the game's current <see cref="Controller"/> unless replaced (null puts it back).</summary>
    public static IPointerController? pointer
    {
        get => sPointer ?? Controller.instance;
        set => sPointer = value;
    }

    private static IPointerController Pointer => sPointer ?? Controller.instance;

    /// <summary>The widget toolkit's event camera; unset means the pointer is always over the field.</summary>
    public static IWidgetPointer? widgets { get => Game.widgets; set => Game.widgets = value; }

    /// <summary>Receives one line per state call ("StateInit.Enter(-,-)"); for tests and debugging.</summary>
    internal static Action<string>? Trace { get => Game.trace; set => Game.trace = value; }

    private string? mState;
    private string? mOldState;
    private string? mParam;
    private GameState? mGameState;
    private GameState? mNextGameState;
#pragma warning disable CS0649 // no fixed design size is set on the desktop; FixWidth and FixHeight read 0
    private int mFixWidth;
    private int mFixHeight;
#pragma warning restore CS0649
    private GameServices mServices = GameRoot.Current.Services;

    public static Gameloop? instance => sInstance;
    public GameState? gameState => mGameState;

    /// <summary>The subsystems of the game this loop runs; the states it makes are given them.</summary>
    public GameServices services => mServices;
    public string state => mGameState?.mName ?? "";
    public string? oldState => mOldState;
    public int FixWidth => mFixWidth;
    public int FixHeight => mFixHeight;

    protected override void Awake()
    {
        if (sInstance is not null)
        {
            DebugUtils.LogError("Duplicated gameloop.");
            Destroy(this);
            return;
        }
        sInstance = this;
        mServices = GameRoot.Current.Services;
        if (GameLogFile.Path is null) GameLogFile.Open(PlatformUtils.SAVE_PATH);
        TableDataManager.Reset();
        GameResetManager.ClearData();
        Constants.ENABLE_UI_LOGIC = true;
        EngineRandom.InitState(unchecked((int)GameTime.GetSecTime()));
        GotoState(GameState.Init, null, false);
    }

    /// <summary>Records a request; the new pending state, or null when ignored or not one of the five names.</summary>
    public GameState? GotoState(string? _nextState, string? _param, bool _force)
    {
        if (_nextState == mState && !_force) return null;
        mParam = _param;
        mOldState = mState;
        mState = _nextState;
        mNextGameState = GameState.GetMachine(_nextState, mServices);
        return mNextGameState;
    }

    protected override void Update()
    {
        RoutePointer();
        if (mNextGameState is not null)
        {
            if (mGameState is not null)
            {
                TraceCall(mGameState, "Exit", mState);
                mGameState.Exit(mState);
            }
            // read again: a request made inside Exit wins
            mGameState = mNextGameState;
            mNextGameState = null;
            if (mGameState is null) return;
            TraceCall(mGameState, "Enter", mOldState, mParam);
            mGameState.Enter(mOldState, mParam);
            return;
        }
        if (mGameState is null) return;
        TraceCall(mGameState, "Update");
        mGameState.Update();
    }

    protected override void LateUpdate()
    {
        if (mGameState is null) return;
        TraceCall(mGameState, "LateUpdate");
        mGameState.LateUpdate();
    }

    private static void TraceCall(GameState s, string call)
    {
        if (Trace is not null) Trace(s.mName + "." + call);
    }

    private static void TraceCall(GameState s, string call, string? a)
    {
        if (Trace is not null) Trace(s.mName + "." + call + "(" + (a ?? "-") + ")");
    }

    private static void TraceCall(GameState s, string call, string? a, string? b)
    {
        if (Trace is not null) Trace(s.mName + "." + call + "(" + (a ?? "-") + "," + (b ?? "-") + ")");
    }

    private static void RoutePointer()
    {
        var control = Pointer;
        var ui = widgets;
        if (ui is not null && ui.IsPointerOverWidget)
        {
            ui.processPointerEvents = true;
            var target = ui.pressedObject;
            if (!Exists(target)) target = ui.hoveredObject;
            if (Exists(target) && target!.GetComponent<UIForwardEvents>() is not null) control.UpdateControl();
            else control.Clear();
            return;
        }
        bool used = control.UpdateControl();
        if (ui is not null) ui.processPointerEvents = !used;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (sInstance != this) return;
        Pointer.Clear();
        if (mGameState is not null)
        {
            TraceCall(mGameState, "OnApplicationPause", paused ? "True" : "False");
            mGameState.OnApplicationPause(paused);
        }
        mServices.Account.PauseOrQuit(paused);
    }

    protected override void OnApplicationQuit()
    {
        if (sInstance != this) return;
        mServices.Account.PauseOrQuit(true);
    }

    protected override void OnDestroy()
    {
        if (sInstance != this) return;
        mServices.Screens.ClearScreens();
        ResourceLibrary.instance.Clear();
        sInstance = null;
    }
}
