using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The one-call tween builders behind <see cref="UITweener"/>'s statics: each adds (or reuses) a tween of its
/// kind, configures it, plays it or leaves it to its start step, and can remove it when it ends.
/// </summary>
internal static class TweenBuilders
{
    public static TweenPosition AddTweenPosition(GameObject _go, Vector3 _from, Vector3 _to, float _duration, float _delay,
        bool _worldSpace, bool _automatic_destory, Action? _callback)
    {
        var tp = _go.AddAloneComponent<TweenPosition>();
        tp.worldSpace = _worldSpace;
        Configure(tp, _duration, _delay);
        tp.from = _from;
        tp.to = _to;
        if (_callback is not null) tp.AddOnFinished(new EventDelegate(_callback));
        if (_automatic_destory) tp.AddOnFinished(tp.SelfDestroying());
        tp.Play(true, true);
        return tp;
    }

    public static void AddTweenScale(GameObject _go, Vector3 _from, Vector3 _to, float _duration, float _delay, bool reset,
        bool _automatic_destory, Action? _callback)
    {
        var ts = _go.AddAloneComponent<TweenScale>();
        Configure(ts, _duration, _delay);
        ts.from = _from;
        ts.to = _to;
        ts.Play(true, reset);
        if (_callback is not null) ts.AddOnFinished(new EventDelegate(_callback));
        if (_automatic_destory) ts.AddOnFinished(ts.SelfDestroying());
    }

    /// <summary>Configures the rotation tween without playing it: a new one starts by itself, a reused one waits to be played.</summary>
    public static void AddTweenRotation(GameObject _go, Vector3 _from, Vector3 _to, float _duration, float _delay, bool _automatic_destory)
    {
        var tr = _go.AddAloneComponent<TweenRotation>();
        Configure(tr, _duration, _delay);
        tr.from = _from;
        tr.to = _to;
        if (_automatic_destory) tr.AddOnFinished(tr.SelfDestroying());
    }

    public static TweenAlpha AddTweenAlpha(GameObject _go, float _from, float _to, float _duration, float _delay, bool reset, bool _automatic_destory)
    {
        var ta = _go.AddAloneComponent<TweenAlpha>();
        Configure(ta, _duration, _delay);
        ta.from = _from;
        ta.to = _to;
        ta.Play(true, reset);
        if (_automatic_destory) ta.AddOnFinished(ta.SelfDestroying());
        return ta;
    }

    /// <summary>Two new alpha tweens: out over the duration, then back after the interval; both start with their start step.</summary>
    public static void AddTweenAlpha_Fade(GameObject _go, float _fadefrom, float _fadeto, float _fadeduration, float _fade_interval_time,
        float _delay, bool _automatic_destory) =>
        AddFade<TweenAlpha, float>(_go, _fadefrom, _fadeto, _fadeduration, _fade_interval_time, _delay, _automatic_destory,
            static (t, from, to) => { t.from = from; t.to = to; });

    /// <summary>The same two-stage fade with two new scale tweens.</summary>
    public static void AddTweenScale_Fade(GameObject _go, Vector3 _fadefrom, Vector3 _fadeto, float _fadeduration, float _fade_interval_time,
        float _delay, bool _automatic_destory) =>
        AddFade<TweenScale, Vector3>(_go, _fadefrom, _fadeto, _fadeduration, _fade_interval_time, _delay, _automatic_destory,
            static (t, from, to) => { t.from = from; t.to = to; });

    /// <summary>
    /// A two-stage fade: a new tween from <paramref name="from"/> to <paramref name="to"/> after the delay, and a
    /// second one back, starting once the first has run and the interval has passed (both count from their start step).
    /// </summary>
    private static void AddFade<T, TValue>(GameObject go, TValue from, TValue to, float duration, float interval, float delay,
        bool autoDestroy, Action<T, TValue, TValue> setRange) where T : UITweener, new()
    {
        var a = go.AddComponent<T>();
        Configure(a, duration, delay);
        setRange(a, from, to);
        if (autoDestroy) a.AddOnFinished(a.SelfDestroying());
        var b = go.AddComponent<T>();
        Configure(b, duration, duration + interval);
        setRange(b, to, from);
        if (autoDestroy) b.AddOnFinished(b.SelfDestroying());
    }

    /// <summary>The settings every builder makes: played once over the duration after the delay.</summary>
    private static void Configure(UITweener t, float duration, float delay)
    {
        t.style = UITweener.Style.Once;
        t.duration = duration;
        t.delay = delay;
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
        first.AddOnFinished(new EventDelegate(() =>
        {
            if (!EngineObject.Exists(go)) return;
            if (_worldspace) go.transform.position = _dst_position;
            else go.transform.localPosition = _dst_position;
        }));
    }
}
