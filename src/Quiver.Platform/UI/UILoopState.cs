namespace Quiver.Platform;

/// <summary>
/// The toolkit's state of one loop (kept by its <see cref="UISystem"/>), which the controls' statics read and
/// write for the running loop: the keyboard and what it typed this frame, the interface sounds' source and
/// volume, and the controls whose callbacks are running. Two loops in one process share none of it.
/// </summary>
internal sealed class UILoopState
{
    public IUIKeyboard? Keyboard;
    public readonly List<int> Typed = new();
    public int TypedFrame = -1;

    public GameObject? SoundObject;
    public AudioSource? SoundSource;
    public float SoundVolume = 1f;

    /// <summary>The enabled toggles, for their groups.</summary>
    public readonly List<UIToggle> Toggles = new();

    public UIButton? CurrentButton;
    public UIToggle? CurrentToggle;
    public UIInput? CurrentInput;
    public UIProgressBar? CurrentBar;

    /// <summary>The running loop's state, or null when no loop runs or it has no toolkit yet (reads then see the defaults).</summary>
    public static UILoopState? Current => EngineLoop.Current?.GetSystem<UISystem>()?.State;

    /// <summary>The running loop's state, adding its toolkit when it has none; null when no loop runs.</summary>
    public static UILoopState? CurrentOrNew => EngineLoop.Current is { } loop ? UISystem.For(loop).State : null;

    /// <summary>The state of a component's loop (the running one for a component not yet in a loop).</summary>
    public static UILoopState? Of(Component c) => c.Loop is { } loop ? UISystem.For(loop).State : CurrentOrNew;
}
