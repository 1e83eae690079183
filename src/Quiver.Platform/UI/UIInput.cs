namespace Quiver.Platform;

/// <summary>Typed characters and editing keys for text inputs; the window host installs the keyboard, tests a script.</summary>
public interface IUIKeyboard
{
    /// <summary>Characters typed since the last poll, in order; backspace as '\b' and enter as '\n'.</summary>
    void Poll(List<int> typed);
}

/// <summary>Keyboard input scripted by tests: text queued is typed at the next poll.</summary>
public sealed class ScriptedKeyboard : IUIKeyboard
{
    private readonly Queue<int> mQueue = new();

    public void Type(string s) { foreach (var r in s.EnumerateRunes()) mQueue.Enqueue(r.Value); }
    public void Backspace() => mQueue.Enqueue('\b');
    public void Enter() => mQueue.Enqueue('\n');

    public void Poll(List<int> typed)
    {
        while (mQueue.Count > 0) typed.Add(mQueue.Dequeue());
    }
}

/// <summary>
/// A text field: click it to select it, type to edit, backspace to delete, enter to submit. The text shows in
/// <see cref="label"/>; <see cref="defaultText"/> shows while it is empty and unselected.
/// </summary>
[TemplateComponent]
public sealed class UIInput : Component, IUISelectHandler, IUIClickHandler
{
    /// <summary>The keyboard every input of the running loop reads; none means typing does nothing.</summary>
    public static IUIKeyboard? keyboard
    {
        get => UILoopState.Current?.Keyboard;
        set
        {
            if (value is null) { if (UILoopState.Current is { } s) s.Keyboard = null; }
            else if (UILoopState.CurrentOrNew is { } state) state.Keyboard = value;
        }
    }

    /// <summary>The input whose callbacks are running (in the running loop).</summary>
    public static UIInput? current => UILoopState.Current?.CurrentInput;

    public UILabel? label;
    public string defaultText = "";
    /// <summary>At most this many characters (0: no limit).</summary>
    public int characterLimit;
    public Color activeTextColor = Color.white;
    public Color defaultColor = new(0.6f, 0.6f, 0.6f, 1f);

    public readonly List<Action> onSubmit = new();
    public readonly List<Action> onChange = new();

    private string mValue = "";
    private bool mSelected;
    /// <summary>What was typed this frame: the loop's keyboard is read once a frame, whether or not an input is selected.</summary>
    private static List<int> Typed(UILoopState s)
    {
        int frame = Time.frameCount;
        if (s.TypedFrame == frame) return s.Typed;
        s.TypedFrame = frame;
        s.Typed.Clear();
        s.Keyboard?.Poll(s.Typed);
        return s.Typed;
    }

    public string value
    {
        get => mValue;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (mValue == value) return;
            mValue = value;
            UpdateLabel();
            Notify(onChange);
        }
    }

    public bool isSelected
    {
        get => mSelected;
        set { if (mSelected != value) { mSelected = value; UpdateLabel(); } }
    }

    protected internal override void Awake() => UITools.MakeHitTarget(gameObject);

    protected internal override void Start() => UpdateLabel();

    void IUISelectHandler.OnSelect(bool selected) => isSelected = selected;

    void IUIClickHandler.OnClick() => isSelected = true;

    protected internal override void Update()
    {
        if (UILoopState.Of(this) is not { Keyboard: not null } state) return;
        var typed = Typed(state);
        if (!mSelected) return;
        for (int i = 0; i < typed.Count; i++)
        {
            int c = typed[i];
            if (c == '\b')
            {
                if (mValue.Length > 0)
                {
                    int cut = mValue.Length - 1;
                    if (cut > 0 && char.IsLowSurrogate(mValue[cut])) cut--;
                    value = mValue[..cut];
                }
            }
            else if (c == '\n' || c == '\r')
            {
                Notify(onSubmit);
                UIEvents.Submit(gameObject);
            }
            else if (c >= 32 && System.Text.Rune.IsValid(c))
            {
                value = mValue + char.ConvertFromUtf32(c);
            }
        }
    }

    private void UpdateLabel()
    {
        if (label is null) return;
        bool empty = mValue.Length == 0;
        label.supportEncoding = false;
        label.text = empty && !mSelected ? defaultText : mValue + (mSelected ? "|" : "");
        label.color = empty && !mSelected ? defaultColor : activeTextColor;
    }

    private void Notify(List<Action> list)
    {
        if (list.Count == 0 || UILoopState.Of(this) is var state && state?.CurrentInput is not null) return;
        if (state is not null) state.CurrentInput = this;
        try { for (int i = 0; i < list.Count; i++) list[i](); }
        finally { if (state is not null) state.CurrentInput = null; }
    }
}
