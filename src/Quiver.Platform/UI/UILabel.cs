using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// Text drawn with the bundled fonts, each character taken from the first font that has it, so Latin,
/// Cyrillic, CJK and Hangul mix in one label. Colour tags ("[ff0000]red[-]") change the colour when
/// <see cref="supportEncoding"/> is on. Lines wrap at the width unless the overflow is
/// <see cref="Overflow.ResizeFreely"/>; <see cref="printedSize"/> is the size the text takes.
/// </summary>
[TemplateComponent]
public sealed class UILabel : UIWidget
{
    public enum Overflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }
    public enum Alignment { Automatic, Left, Center, Right }
    public enum Effect { None, Shadow, Outline, Outline8 }

    private string mText = "";
    private int mFontSize = 20;
    private Overflow mOverflow = Overflow.ShrinkContent;
    private Alignment mAlignment = Alignment.Automatic;
    private Effect mEffect = Effect.None;
    private Color mEffectColor = Color.black;
    private Vector2 mEffectDistance = new(1, 1);
    private int mSpacingX, mSpacingY, mMaxLines;
    private bool mEncoding = true, mMultiLine = true;
    private int mVisible = -1;
    private bool mLayoutDirty = true;
    private readonly UITextLayout mLayout = new();
    private int mAtlasGeneration = -1;

    public string text
    {
        get => mText;
        set { value ??= ""; if (mText != value) { mText = value; Invalidate(); } }
    }

    /// <summary>Font size in units (the glyphs are rasterised at this size).</summary>
    public int fontSize
    {
        get => mFontSize;
        set { int v = Math.Clamp(value, 1, 256); if (mFontSize != v) { mFontSize = v; Invalidate(); } }
    }

    public Overflow overflowMethod
    {
        get => mOverflow;
        set { if (mOverflow != value) { mOverflow = value; Invalidate(); } }
    }

    public Alignment alignment
    {
        get => mAlignment;
        set { if (mAlignment != value) { mAlignment = value; Invalidate(); } }
    }

    public Effect effectStyle
    {
        get => mEffect;
        set { if (mEffect != value) { mEffect = value; Invalidate(); } }
    }

    public Color effectColor
    {
        get => mEffectColor;
        set { if (mEffectColor != value) { mEffectColor = value; MarkAsChanged(); } }
    }

    public Vector2 effectDistance
    {
        get => mEffectDistance;
        set { if (mEffectDistance != value) { mEffectDistance = value; MarkAsChanged(); } }
    }

    public int spacingX
    {
        get => mSpacingX;
        set { if (mSpacingX != value) { mSpacingX = value; Invalidate(); } }
    }

    public int spacingY
    {
        get => mSpacingY;
        set { if (mSpacingY != value) { mSpacingY = value; Invalidate(); } }
    }

    /// <summary>At most this many lines (0: no limit).</summary>
    public int maxLineCount
    {
        get => mMaxLines;
        set { if (mMaxLines != value) { mMaxLines = value; Invalidate(); } }
    }

    /// <summary>Whether colour tags are read (else shown as text).</summary>
    public bool supportEncoding
    {
        get => mEncoding;
        set { if (mEncoding != value) { mEncoding = value; Invalidate(); } }
    }

    /// <summary>Whether lines wrap and line breaks count.</summary>
    public bool multiLine
    {
        get => mMultiLine;
        set { if (mMultiLine != value) { mMultiLine = value; Invalidate(); } }
    }

    /// <summary>Characters shown (the typewriter reveals them one by one); -1 shows all.</summary>
    public int visibleCharacters
    {
        get => mVisible;
        set { if (mVisible != value) { mVisible = value; MarkAsChanged(); } }
    }

    public override bool drawsText => true;

    /// <summary>The size the text takes in units, after wrapping and shrinking.</summary>
    public Vector2 printedSize { get { EnsureLayout(); return mLayout.PrintedSize; } }

    /// <summary>The font size used after shrinking to fit.</summary>
    public int finalFontSize { get { EnsureLayout(); return mLayout.FontSize; } }

    /// <summary>The text without its colour tags.</summary>
    public string processedText { get { EnsureLayout(); return mLayout.Plain; } }

    /// <summary>Characters of the text without tags (what the typewriter counts).</summary>
    public int characterCount { get { EnsureLayout(); return mLayout.CharacterCount; } }

    /// <summary>Lines after wrapping.</summary>
    public int lineCount { get { EnsureLayout(); return mLayout.LineCount; } }

    internal UITextLayout Layout { get { EnsureLayout(); return mLayout; } }

    private void Invalidate()
    {
        mLayoutDirty = true;
        MarkAsChanged();
    }

    private void EnsureLayout()
    {
        var fonts = UIFontSet.Default;
        if (!mLayoutDirty && mAtlasGeneration == (fonts?.Atlas.Generation ?? 0)) return;
        mLayoutDirty = false;
        mAtlasGeneration = fonts?.Atlas.Generation ?? 0;
        mLayout.Run(this, fonts);
        if (mOverflow == Overflow.ResizeFreely)
        {
            SetSizeKeepingPivot((int)MathF.Ceiling(mLayout.PrintedSize.X), (int)MathF.Ceiling(mLayout.PrintedSize.Y));
        }
        else if (mOverflow == Overflow.ResizeHeight)
        {
            SetSizeKeepingPivot(width, (int)MathF.Ceiling(mLayout.PrintedSize.Y));
        }
        MarkAsChanged();
    }

    private void SetSizeKeepingPivot(int w, int h)
    {
        width = Math.Max(w, minWidth);
        height = Math.Max(h, minHeight);
    }

    public override void OnFill(UIGeometry g)
    {
        EnsureLayout();
        mLayout.Fill(this, g);
    }
}
