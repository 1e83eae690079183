/*
 * Sets up one-shot tweens on an object from code. The builders fill in ends, duration and delay,
 * and can hook the tween's own removal to its finish. Position, scale and single alpha tweens are
 * played at once, while rotation and the fade pairs are left to the component's own Start and
 * Update. A fade pair is two tweens of one type, the second with its ends swapped;
 * AddTweenFadeMove joins an alpha pair and a scale pair with a jump in position.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public abstract partial class UITweener
{
    /// <summary>A finish callback that removes the tween component itself at once.</summary>
    private EventDelegate SelfDestroying()
    {
        var self = this;
        return new EventDelegate(() => DestroyImmediate(self));
    }

    public static TweenPosition AddTweenPosition(GameObject _go, Vector3 _from, Vector3 _to, float _duration, float _delay,
        bool _worldSpace, bool _automatic_destory, Action? _callback)
    {
        var tp = _go.AddAloneComponent<TweenPosition>();
        // Set before Play, because the reset there samples _from immediately, even while _delay is
        // still to run.
        tp.worldSpace = _worldSpace;
        tp.style = Style.Once;
        tp.from = _from;
        tp.to = _to;
        tp.duration = _duration;
        tp.delay = _delay;
        // Callbacks go in before Play, which runs an Update step itself: with no duration and no
        // delay the tween finishes inside that call. The caller's callback is added ahead of the
        // self-removal, so it runs while the component still exists.
        if (_callback is not null) tp.AddOnFinished(new EventDelegate(_callback));
        if (_automatic_destory) tp.AddOnFinished(tp.SelfDestroying());
        tp.Play(true, true);
        return tp;
    }

    public static void AddTweenScale(GameObject _go, Vector3 _from, Vector3 _to, float _duration, float _delay, bool reset,
        bool _automatic_destory, Action? _callback)
    {
        var ts = _go.AddAloneComponent<TweenScale>();
        ts.style = Style.Once;
        ts.from = _from;
        ts.to = _to;
        ts.duration = _duration;
        ts.delay = _delay;
        // With reset the factor returns to 0 and _from shows at once; without it a reused tween
        // carries on from the factor it had reached.
        ts.Play(true, reset);
        if (_callback is not null) ts.AddOnFinished(new EventDelegate(_callback));
        if (_automatic_destory) ts.AddOnFinished(ts.SelfDestroying());
    }

    /// <summary>Configures the rotation tween without playing it: a new one starts by itself, a reused one waits to be played.</summary>
    public static void AddTweenRotation(GameObject _go, Vector3 _from, Vector3 _to, float _duration, float _delay, bool _automatic_destory)
    {
        // Nothing is sampled here, so the object keeps its rotation until a step of the tween gets
        // past _delay.
        var tr = _go.AddAloneComponent<TweenRotation>();
        tr.style = Style.Once;
        tr.from = _from;
        tr.to = _to;
        tr.duration = _duration;
        tr.delay = _delay;
        if (_automatic_destory) tr.AddOnFinished(tr.SelfDestroying());
    }

    public static void AddTweenScale_Fade(GameObject _go, Vector3 _fadefrom, Vector3 _fadeto, float _fadeduration, float _fade_interval_time,
        float _delay, bool _automatic_destory)
    {
        // Plain AddComponent, because the two halves must exist side by side as separate
        // components of the same type.
        var a = _go.AddComponent<TweenScale>();
        a.style = Style.Once;
        a.from = _fadefrom;
        a.to = _fadeto;
        a.duration = _fadeduration;
        a.delay = _delay;
        if (_automatic_destory) a.AddOnFinished(a.SelfDestroying());
        var b = _go.AddComponent<TweenScale>();
        b.style = Style.Once;
        b.from = _fadeto;
        b.to = _fadefrom;
        b.duration = _fadeduration;
        b.delay = _fadeduration + _fade_interval_time;
        if (_automatic_destory) b.AddOnFinished(b.SelfDestroying());
    }

    public static TweenAlpha AddTweenAlpha(GameObject _go, float _from, float _to, float _duration, float _delay, bool reset, bool _automatic_destory)
    {
        var ta = _go.AddAloneComponent<TweenAlpha>();
        ta.style = Style.Once;
        ta.from = _from;
        ta.to = _to;
        ta.duration = _duration;
        ta.delay = _delay;
        // Play samples straight away, so the ends and timing have to be in place by now.
        ta.Play(true, reset);
        if (_automatic_destory) ta.AddOnFinished(ta.SelfDestroying());
        return ta;
    }

    /// <summary>Two new alpha tweens: out over the duration, then back after the interval; both start with their start step.</summary>
    public static void AddTweenAlpha_Fade(GameObject _go, float _fadefrom, float _fadeto, float _fadeduration, float _fade_interval_time,
        float _delay, bool _automatic_destory)
    {
        var a = _go.AddComponent<TweenAlpha>();
        a.style = Style.Once;
        a.from = _fadefrom;
        a.to = _fadeto;
        a.duration = _fadeduration;
        a.delay = _delay;
        if (_automatic_destory) a.AddOnFinished(a.SelfDestroying());
        var b = _go.AddComponent<TweenAlpha>();
        b.style = Style.Once;
        // Swapped ends: with _fadefrom 1 and _fadeto 0 this tween runs from 0 to 1. While its
        // delay lasts, Update returns before sampling, so it does not overwrite the first tween's
        // alpha.
        b.from = _fadeto;
        b.to = _fadefrom;
        b.duration = _fadeduration;
        b.delay = _fadeduration + _fade_interval_time;
        if (_automatic_destory) b.AddOnFinished(b.SelfDestroying());
    }

    /// <summary>Fades and shrinks out, jumps to <paramref name="_dst_position"/>, and fades and grows back in.</summary>
    public static void AddTweenFadeMove(GameObject _go, float _alpha_from, float _alpha_to, Vector3 _scale_from, Vector3 _scale_to,
        float _duration, float _fade_interval_time, Vector3 _dst_position, bool _worldspace, float _delay, bool _automatic_destory)
    {
        AddTweenAlpha_Fade(_go, _alpha_from, _alpha_to, _duration, _fade_interval_time, _delay, _automatic_destory);
        AddTweenScale_Fade(_go, _scale_from, _scale_to, _duration, _fade_interval_time, _delay, _automatic_destory);
        var first = _go.GetComponent<TweenAlpha>();
        if (first is null) return;
        var go = _go;
        // The jump hangs on the finish of the alpha tween, so the object moves when that fade ends
        // and not during it.
        first.AddOnFinished(new EventDelegate(() =>
        {
            // With automatic removal on, the tween's self-removal was registered earlier and runs
            // first, so this callback relies only on the captured object, which may itself be gone
            // by then.
            if (!Exists(go)) return;
            if (_worldspace) go.transform.position = _dst_position;
            else go.transform.localPosition = _dst_position;
        }));
    }
}
