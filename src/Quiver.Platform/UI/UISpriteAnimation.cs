namespace Quiver.Platform;

/// <summary>
/// Flips a sprite through the atlas sprites whose names start with <see cref="namePrefix"/> (in name order) at
/// <see cref="framesPerSecond"/> on unscaled time, looping or stopping on the last frame.
/// </summary>
[TemplateComponent]
public class UISpriteAnimation : Component
{
    public int framesPerSecond = 30;
    public string namePrefix = "";
    public bool loop = true;
    /// <summary>Size the sprite to each frame's pixels.</summary>
    public bool snap = true;

    protected UISprite? mSprite;
    protected float mDelta;
    protected int mIndex;
    protected bool mActive = true;
    protected readonly List<string> mSpriteNames = new();

    public int frames => mSpriteNames.Count;
    public bool isPlaying => mActive;
    public UISprite? target { get => mSprite; set => mSprite = value; }
    public IReadOnlyList<string> frameNames => mSpriteNames;

    protected internal override void Start() => RebuildSpriteList();

    /// <summary>Collects the frames from the sprite's atlas by <see cref="namePrefix"/>.</summary>
    public void RebuildSpriteList()
    {
        mSprite ??= GetComponent<UISprite>();
        mSpriteNames.Clear();
        if (mSprite?.atlas is not { } atlas) return;
        foreach (var s in atlas.spriteList)
            if (string.IsNullOrEmpty(namePrefix) || s.name.StartsWith(namePrefix, StringComparison.Ordinal)) mSpriteNames.Add(s.name);
        mSpriteNames.Sort(StringComparer.Ordinal);
    }

    protected internal override void Update()
    {
        if (!mActive || mSpriteNames.Count <= 1 || framesPerSecond <= 0) return;
        mDelta += MathF.Min(1f, Time.unscaledDeltaTime);
        float rate = 1f / framesPerSecond;
        while (rate < mDelta)
        {
            mDelta = rate > 0f ? mDelta - rate : 0f;
            if (++mIndex >= mSpriteNames.Count)
            {
                mIndex = 0;
                mActive = loop;
            }
            if (!mActive) break;
        }
        if (mActive) ShowFrame();
    }

    protected void ShowFrame()
    {
        if (mSprite is null || mIndex >= mSpriteNames.Count) return;
        mSprite.spriteName = mSpriteNames[mIndex];
        if (snap) mSprite.MakePixelPerfect();
    }

    public void Play() => mActive = true;
    public void Pause() => mActive = false;

    public void ResetToBeginning()
    {
        mActive = true;
        mIndex = 0;
        mDelta = 0f;
        ShowFrame();
    }
}
