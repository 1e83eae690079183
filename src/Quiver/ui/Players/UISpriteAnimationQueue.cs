/*
 * Builds parallel lists of sprite names and frame durations in Start, then steps through them in
 * Update on unscaled time. A framesPerSecond of 0 or less halts playback even when spriteTimes are
 * given.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>A sprite frame animation with a time of its own per frame (<see cref="spriteTimes"/>, else 1 / frames per second).</summary>
[TemplateComponent]
public sealed class UISpriteAnimationQueue : UISpriteAnimation
{
    public string[] spriteNames = Array.Empty<string>();
    public float[] spriteTimes = Array.Empty<float>();
    private readonly List<float> mSpriteDurations = new();

    public IReadOnlyList<float> durations => mSpriteDurations;

    protected override void Start()
    {
        mSprite ??= GetComponent<UISprite>();
        mSpriteNames.Clear();
        mSpriteDurations.Clear();
        for (int i = 0; i < spriteNames.Length; i++)
        {
            mSpriteNames.Add(spriteNames[i]);
            // With framesPerSecond 10 and spriteTimes holding only 0.3, the first frame lasts 0.3
            // and the others 0.1.
            mSpriteDurations.Add(i < spriteTimes.Length ? spriteTimes[i] : framesPerSecond > 0 ? 1f / framesPerSecond : 0f);
        }
    }

    protected override void Update()
    {
        if (!mActive || mSpriteNames.Count <= 1 || framesPerSecond <= 0) return;
        mDelta += Time.unscaledDeltaTime;
        if (mSpriteDurations[mIndex] < mDelta)
        {
            // The remainder is kept for the next update, since one update advances one frame at
            // most.
            mDelta -= mSpriteDurations[mIndex];
            if (++mIndex >= mSpriteNames.Count)
            {
                mIndex = 0;
                // Without loop the index returns to 0 but ShowFrame is skipped, so the last frame
                // stays shown.
                mActive = loop;
            }
        }
        if (mActive) ShowFrame();
    }
}
