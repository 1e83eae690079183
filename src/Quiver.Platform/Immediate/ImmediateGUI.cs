using System.Numerics;

namespace Quiver.Platform;

/// <summary>A component that draws immediate-mode controls: its <see cref="OnGUI"/> runs once a frame, after the late update.</summary>
public abstract class GUIBehaviour : Component
{
    protected internal override void OnEnable() => ImmediateGUISystem.For(this)?.Add(this);
    protected internal override void OnDisable() => ImmediateGUISystem.For(this)?.Remove(this);

    /// <summary>Lays out and draws this frame's controls with <see cref="GUI"/> and <see cref="GUILayout"/>; a button answers true in the frame it is clicked.</summary>
    public abstract void OnGUI();
}

/// <summary>One thing to draw: a filled box or a line of text in a rectangle.</summary>
public readonly struct GUIDraw
{
    public readonly Rect rect;
    public readonly Color color;
    /// <summary>Null for a box.</summary>
    public readonly string? text;
    public readonly int fontSize;
    public readonly bool centred;

    public GUIDraw(Rect rect, Color color, string? text, int fontSize, bool centred)
    {
        this.rect = rect; this.color = color; this.text = text; this.fontSize = fontSize; this.centred = centred;
    }
}

/// <summary>
/// Runs the <see cref="GUIBehaviour"/>s of a loop at the end of each frame (after the late update and the
/// destroys): their calls read the pointer of the frame and leave a list of boxes and texts, which the
/// renderer draws over everything else. Headless the list is built all the same.
/// </summary>
public sealed class ImmediateGUISystem : EngineSystem
{
    private readonly List<GUIBehaviour> mItems = new();
    private readonly List<GUIBehaviour> mRun = new();
    internal readonly List<GUIDraw> draws = new();
    internal readonly List<(string text, Rect rect)> buttons = new();
    internal int hotControl;
    internal int nextControl;

    /// <summary>What the last frame's calls drew, in order.</summary>
    public IReadOnlyList<GUIDraw> Draws => draws;

    /// <summary>The buttons of the last frame with their rectangles (for tools and tests that click them).</summary>
    public IReadOnlyList<(string text, Rect rect)> Buttons => buttons;

    internal static ImmediateGUISystem? For(Component c)
    {
        var loop = c.Loop;
        if (loop is null) return null;
        return loop.GetSystem<ImmediateGUISystem>() ?? loop.AddSystem(new ImmediateGUISystem());
    }

    internal void Add(GUIBehaviour b)
    {
        if (!mItems.Contains(b)) mItems.Add(b);
    }

    internal void Remove(GUIBehaviour b) => mItems.Remove(b);

    public override void EndFrame()
    {
        draws.Clear();
        buttons.Clear();
        nextControl = 0;
        if (mItems.Count == 0) return;
        mRun.Clear();
        mRun.AddRange(mItems);
        var saved = GUI.sCurrent;
        GUI.sCurrent = this;
        try
        {
            for (int i = 0; i < mRun.Count; i++)
            {
                var b = mRun[i];
                if (!b.isActiveAndEnabled) continue;
                GUI.BeginCall();
                try { b.OnGUI(); }
                catch (Exception e) { EngineLog.Exception(e, b); }
            }
        }
        finally { GUI.sCurrent = saved; }
        // a press that ended anywhere lets go of the control it began on
        if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)) hotControl = 0;
        mRun.Clear();
    }

    /// <summary>The pointer in the GUI's space (top left origin).</summary>
    internal static Vector2 Pointer => new(Input.mousePosition.X, Screen.height - Input.mousePosition.Y);
}

/// <summary>Immediate-mode controls at given rectangles. Call them from <see cref="GUIBehaviour.OnGUI"/>.</summary>
public static class GUI
{
    public const int DefaultFontSize = 20;

    [ThreadStatic] internal static ImmediateGUISystem? sCurrent;

    /// <summary>Tints every box and text drawn after it; white draws the controls' own colours.</summary>
    public static Color color { get; set; } = Color.white;

    public static int fontSize { get; set; } = DefaultFontSize;

    /// <summary>The colours of a button's box and caption before the tint.</summary>
    public static readonly Color ButtonColor = new(0.16f, 0.17f, 0.2f, 0.88f), ButtonHoverColor = new(0.26f, 0.28f, 0.33f, 0.92f);

    internal static void BeginCall()
    {
        color = Color.white;
        fontSize = DefaultFontSize;
        GUILayout.Reset();
    }

    public static void Label(Rect rect, string text)
    {
        if (sCurrent is null || string.IsNullOrEmpty(text)) return;
        sCurrent.draws.Add(new GUIDraw(rect, color, text, fontSize, false));
    }

    public static void Box(Rect rect, Color fill)
    {
        sCurrent?.draws.Add(new GUIDraw(rect, fill * color, null, 0, true));
    }

    /// <summary>A button: true in the frame the primary button is released over it after being pressed on it.</summary>
    public static bool Button(Rect rect, string text)
    {
        var s = sCurrent;
        if (s is null) return false;
        int id = ++s.nextControl;
        var p = ImmediateGUISystem.Pointer;
        bool over = rect.Contains(p);
        s.draws.Add(new GUIDraw(rect, (over ? ButtonHoverColor : ButtonColor) * color, null, 0, true));
        if (!string.IsNullOrEmpty(text)) s.draws.Add(new GUIDraw(rect, color, text, fontSize, true));
        s.buttons.Add((text, rect));
        if (Input.GetMouseButtonDown(0) && over) s.hotControl = id;
        if (!Input.GetMouseButtonUp(0) || s.hotControl != id) return false;
        s.hotControl = 0;
        return over;
    }

    /// <summary>The size a line of text takes at <paramref name="size"/> pixels with the widgets' fonts (each character from the first font that has it).</summary>
    public static Vector2 CalcSize(string text, int size)
    {
        var set = UIFontSet.Current ?? UIFontSet.Default;
        float w = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            int f = set?.FontFor(cp) ?? -1;
            if (f < 0) { w += size * 0.5f; continue; }
            var font = set!.fonts[f];
            w += font.Advance(font.GlyphIndex(cp)) * font.Scale(size);
        }
        return new Vector2(MathF.Ceiling(w), size);
    }
}

/// <summary>A layout option of a <see cref="GUILayout"/> control.</summary>
public readonly struct GUILayoutOption
{
    internal readonly float minWidth;
    internal GUILayoutOption(float minWidth) => this.minWidth = minWidth;
}

/// <summary>
/// Controls placed one under the other from the window's top left, each as wide as its text (or its minimum
/// width) and one line high.
/// </summary>
public static class GUILayout
{
    public const float Spacing = 4f, LabelPadding = 6f, ButtonPadding = 12f;

    [ThreadStatic] private static float sX, sY;
    [ThreadStatic] private static int sDepth;

    internal static void Reset()
    {
        sX = 0f;
        sY = 0f;
        sDepth = 0;
    }

    public static GUILayoutOption MinWidth(float width) => new(width);

    /// <summary>Opens a vertical group; the controls up to <see cref="EndVertical"/> stack downwards.</summary>
    public static void BeginVertical() => sDepth++;

    public static void EndVertical()
    {
        if (sDepth > 0) sDepth--;
    }

    public static void Label(string text, params GUILayoutOption[] options)
    {
        var r = Next(text, LabelPadding, options);
        GUI.Label(new Rect(r.x + LabelPadding / 2f, r.y, r.width - LabelPadding, r.height), text);
    }

    public static bool Button(string text, params GUILayoutOption[] options) => GUI.Button(Next(text, ButtonPadding, options), text);

    private static Rect Next(string text, float padding, GUILayoutOption[] options)
    {
        float min = 0f;
        foreach (var o in options) min = MathF.Max(min, o.minWidth);
        var size = GUI.CalcSize(text ?? "", GUI.fontSize);
        var r = new Rect(sX + Spacing, sY + Spacing, MathF.Max(min, size.X + 2f * padding), GUI.fontSize + padding + 4f);
        sY = r.yMax;
        return r;
    }
}
