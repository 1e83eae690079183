/*
 * Drives a material's alpha from a running timer. Update calls ChangeMat while mMats is empty,
 * then Fade advances mTime and writes the alpha to each listed material. ChangeMat empties the
 * list and resets the timer, so materials must be added after it, not before.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Fades the "_Alpha" property of its materials once or in a loop. The per-renderer step collects no
/// material, so on its own the component fades nothing; materials put into <see cref="mMats"/> are faded.
/// </summary>
[TemplateComponent]
public sealed class MatAlphaController : Component
{
    public enum ChangeType
    {
        eOnceFromZero2One = 0,
        eOnceFromOne2Zero = 1,
        eLoopFromZero2One = 2,
        eLoopFromOne2Zero = 3,
        eOnceFromTo = 4,
    }

    public const string AlphaProperty = "_Alpha";

    /// <summary>
    /// A duration despite its name: the seconds a one-time fade takes, so a larger value fades more
    /// slowly. Fade does nothing unless it is above zero.
    /// </summary>
    public float mSpeed;
    public bool mIgnoreTimeScale;
    public ChangeType mChangeType = ChangeType.eOnceFromOne2Zero;
    public List<Material> mMats = new();
    public float mAlphaFrom;
    public float mAlphaTo;
    public float mTime;
    public string mSrcMatName = "";
    public string mDstMatName = "";

    /// <summary>
    /// Scratch list for ChangeMat, emptied after use so that it holds no renderers between calls.
    /// </summary>
    private readonly List<Renderer> mRenderers = new();

    public void ChangeMat(ChangeType changeType, float speed, string srcMatName, string dstMatName, float alphaFrom, float alphaTo, bool ignoreTimeScale)
    {
        mTime = 0f;
        mMats.Clear();
        mIgnoreTimeScale = ignoreTimeScale;
        mSpeed = speed;
        mChangeType = changeType;
        // The fixed one-time fades ignore the alphas passed in. The loop types leave both fields
        // alone, since Fade does not read them for loops.
        switch (changeType)
        {
            case ChangeType.eOnceFromTo: mAlphaFrom = alphaFrom; mAlphaTo = alphaTo; break;
            case ChangeType.eOnceFromOne2Zero: mAlphaFrom = 1f; mAlphaTo = 0f; break;
            case ChangeType.eOnceFromZero2One: mAlphaFrom = 0f; mAlphaTo = 1f; break;
        }
        mSrcMatName = srcMatName;
        mDstMatName = dstMatName;
        gameObject.GetComponentsInChildren(mRenderers);
        for (int i = 0; i < mRenderers.Count; i++) CollectMaterials(mRenderers[i], srcMatName, dstMatName);
        mRenderers.Clear();
    }

    /// <summary>The per-renderer step: checks its inputs and adds no material.</summary>
    private void CollectMaterials(Renderer? renderer, string srcMatName, string dstMatName)
    {
        if (renderer is null || string.IsNullOrEmpty(srcMatName)) return;
        _ = dstMatName;
    }

    /// <summary>
    /// Leaves mTime and mMats alone, so a fade under way goes on from its current time with the new
    /// settings; call ResetTimer to start over.
    /// </summary>
    public void SetParameter(ChangeType changeType, float speed, string srcMatName, string dstMatName, float alphaFrom, float alphaTo, bool ignoreTimeScale)
    {
        mChangeType = changeType;
        mSpeed = speed;
        mSrcMatName = srcMatName;
        mDstMatName = dstMatName;
        mAlphaFrom = alphaFrom;
        mAlphaTo = alphaTo;
        mIgnoreTimeScale = ignoreTimeScale;
    }

    /// <summary>
    /// Restarts the timer but keeps the listed materials. For types other than the two fixed
    /// one-time fades, the earlier mAlphaFrom and mAlphaTo stay in force.
    /// </summary>
    public void SetParameterSimple(ChangeType changeType, float speed)
    {
        mTime = 0f;
        mChangeType = changeType;
        mSpeed = speed;
        if (changeType == ChangeType.eOnceFromOne2Zero) { mAlphaFrom = 1f; mAlphaTo = 0f; }
        else if (changeType == ChangeType.eOnceFromZero2One) { mAlphaFrom = 0f; mAlphaTo = 1f; }
        mSrcMatName = "hero_ui";
        mDstMatName = "hero_tweenalpha";
        mIgnoreTimeScale = false;
    }

    /// <summary>
    /// Fades in from 0 to 1 over ten seconds of scaled game time.
    /// </summary>
    public void Excute() => SetParameterSimple(ChangeType.eOnceFromZero2One, 10f);

    public void ResetTimer() => mTime = 0f;

    protected override void Update()
    {
        if (mMats.Count == 0) ChangeMat(mChangeType, mSpeed, mSrcMatName, mDstMatName, mAlphaFrom, mAlphaTo, mIgnoreTimeScale);
        Fade();
    }

    private void Fade()
    {
        if (mMats.Count == 0 || !(mSpeed > 0f)) return;
        // Advanced once per call, before the loop, so all the materials share the same t.
        mTime += mIgnoreTimeScale ? GameTime.realDeltaTime : GameTime.deltaTime;
        float t = mTime / mSpeed;
        for (int i = 0; i < mMats.Count; i++)
        {
            var m = mMats[i];
            if (m is null || !m.HasProperty(AlphaProperty)) continue;
            switch (mChangeType)
            {
                // The absolute sine starts at 0 and repeats every pi in t; with mSpeed 2 that is
                // about 6.28 seconds. The cosine case has the same period but starts at 1.
                case ChangeType.eLoopFromZero2One: m.SetFloat(AlphaProperty, MathF.Abs(MathF.Sin(t))); break;
                case ChangeType.eLoopFromOne2Zero: m.SetFloat(AlphaProperty, MathF.Abs(MathF.Cos(t))); break;
                default:
                    // A linear blend: from 1 to 0 with mSpeed 2, half a second gives t = 0.25 and
                    // alpha 0.75. Past t = 1 nothing is written and the material keeps its last
                    // value.
                    if (t <= 1f) m.SetFloat(AlphaProperty, mAlphaFrom + (mAlphaTo - mAlphaFrom) * t);
                    break;
            }
        }
    }
}
