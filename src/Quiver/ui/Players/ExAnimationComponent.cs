/*
 * Plays one clip at a time and reports its end through a callback. The instance and static entry
 * points all lead to the private Start, which finds the Animation and clip, stops the current play
 * and records the callback. Update then polls the Animation and, once it no longer plays, clears
 * the playing state and runs the callback. Stop ends a play early and runs the callback only if
 * alwaysCallback was set.
 */
using Quiver.Platform;
using Animation = Quiver.Platform.Animation;

namespace Quiver;

/// <summary>Plays a clip of the object's <see cref="Animation"/> and calls back once when it has stopped playing.</summary>
[TemplateComponent]
public sealed class ExAnimationComponent : Component
{
    private Action? mPlayEndCallback;
    private bool mAlwaysCallback;
    private bool mIsPlaying;
    private Animation? mAniationCom;

    public bool IsPlaying => mIsPlaying;

    protected override void Awake() => mAniationCom = GetComponent<Animation>();

    /// <summary>
    /// Looks the Animation up again when the cached one is null or no longer exists.
    /// </summary>
    private Animation? Player => mAniationCom is not null && Exists(mAniationCom) ? mAniationCom : mAniationCom = GetComponent<Animation>();

    public bool HasAnimation(string animationName) => Player is { } a && a[animationName] is not null;

    public bool Play(string animationName, WrapMode wrapMode, Action? playEndCallBack, bool alwaysCallback) =>
        Start(animationName, wrapMode, playEndCallBack, alwaysCallback, -1f);

    public bool PlayCrossFade(string animationName, float fadeTime, WrapMode wrapMode, Action? playEndCallBack, bool alwaysCallback) =>
        Start(animationName, wrapMode, playEndCallBack, alwaysCallback, MathF.Max(0f, fadeTime));

    private bool Start(string animationName, WrapMode wrapMode, Action? cb, bool always, float fade)
    {
        var a = Player;
        if (a is null)
        {
            DebugUtils.LogError("没有动作动作");
            return false;
        }
        if (!HasAnimation(animationName))
        {
            DebugUtils.LogError("找不到指定动作: " + animationName);
            return false;
        }
        // Runs before the new callback is stored, so an interrupted play reports to its own
        // callback. The checks above come first, so an unknown clip leaves the current play
        // untouched.
        Stop();
        a.wrapMode = wrapMode;
        // A negative fade marks a plain play, which passes -1; PlayCrossFade clamps its time, so a
        // request of -2 still cross-fades, with 0.
        if (fade < 0f)
        {
            if (!a.Play(animationName))
            {
                DebugUtils.LogError("播放动作失败: " + animationName);
                return false;
            }
        }
        else a.CrossFade(animationName, fade);
        mPlayEndCallback = cb;
        mAlwaysCallback = always;
        mIsPlaying = true;
        return true;
    }

    protected override void Update()
    {
        var a = Player;
        if (a is null || !mIsPlaying || a.isPlaying) return;
        // Cleared before the callback, so that a clip started from within it keeps its playing
        // state.
        mIsPlaying = false;
        Callback();
    }

    public void Stop()
    {
        if (!mIsPlaying) return;
        var a = Player;
        if (a is not null && a.isPlaying)
        {
            a.Stop();
            if (mAlwaysCallback) Callback();
        }
        mIsPlaying = false;
    }

    private void Callback()
    {
        var cb = mPlayEndCallback;
        // Emptied before the call, so a callback runs once and one stored during the call is not
        // wiped.
        mPlayEndCallback = null;
        cb?.Invoke();
    }

    public static bool Play(GameObject target, string animationName, WrapMode wrapMode, Action? playEndCallBack, bool alwaysCallback) =>
        target.AddAloneComponent<ExAnimationComponent>().Play(animationName, wrapMode, playEndCallBack, alwaysCallback);

    public static bool PlayCrossFade(GameObject target, string animationName, float fadeTime, WrapMode wrapMode, Action? playEndCallBack, bool alwaysCallback) =>
        target.AddAloneComponent<ExAnimationComponent>().PlayCrossFade(animationName, fadeTime, wrapMode, playEndCallBack, alwaysCallback);

    /// <summary>Kept for callers of the queue form; it plays nothing.</summary>
    public static void PlayQueue(GameObject target, string animationName) { }
}
