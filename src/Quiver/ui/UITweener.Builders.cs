using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public abstract partial class UITweener
{
    // the one-call builders: see TweenBuilders

    public static TweenPosition AddTweenPosition(GameObject _go, Vector3 _from, Vector3 _to, float _duration, float _delay,
        bool _worldSpace, bool _automatic_destory, Action? _callback) =>
        TweenBuilders.AddTweenPosition(_go, _from, _to, _duration, _delay, _worldSpace, _automatic_destory, _callback);

    public static void AddTweenScale(GameObject _go, Vector3 _from, Vector3 _to, float _duration, float _delay, bool reset,
        bool _automatic_destory, Action? _callback) =>
        TweenBuilders.AddTweenScale(_go, _from, _to, _duration, _delay, reset, _automatic_destory, _callback);

    /// <summary>Configures the rotation tween without playing it: a new one starts by itself, a reused one waits to be played.</summary>
    public static void AddTweenRotation(GameObject _go, Vector3 _from, Vector3 _to, float _duration, float _delay, bool _automatic_destory) =>
        TweenBuilders.AddTweenRotation(_go, _from, _to, _duration, _delay, _automatic_destory);

    public static TweenAlpha AddTweenAlpha(GameObject _go, float _from, float _to, float _duration, float _delay, bool reset, bool _automatic_destory) =>
        TweenBuilders.AddTweenAlpha(_go, _from, _to, _duration, _delay, reset, _automatic_destory);

    /// <summary>Two new alpha tweens: out over the duration, then back after the interval; both start with their start step.</summary>
    public static void AddTweenAlpha_Fade(GameObject _go, float _fadefrom, float _fadeto, float _fadeduration, float _fade_interval_time,
        float _delay, bool _automatic_destory) =>
        TweenBuilders.AddTweenAlpha_Fade(_go, _fadefrom, _fadeto, _fadeduration, _fade_interval_time, _delay, _automatic_destory);

    /// <summary>The same two-stage fade with two new scale tweens.</summary>
    public static void AddTweenScale_Fade(GameObject _go, Vector3 _fadefrom, Vector3 _fadeto, float _fadeduration, float _fade_interval_time,
        float _delay, bool _automatic_destory) =>
        TweenBuilders.AddTweenScale_Fade(_go, _fadefrom, _fadeto, _fadeduration, _fade_interval_time, _delay, _automatic_destory);

    /// <summary>Fades and shrinks out, jumps to <paramref name="_dst_position"/>, and fades and grows back in.</summary>
    public static void AddTweenFadeMove(GameObject _go, float _alpha_from, float _alpha_to, Vector3 _scale_from, Vector3 _scale_to,
        float _duration, float _fade_interval_time, Vector3 _dst_position, bool _worldspace, float _delay, bool _automatic_destory) =>
        TweenBuilders.AddTweenFadeMove(_go, _alpha_from, _alpha_to, _scale_from, _scale_to, _duration, _fade_interval_time,
            _dst_position, _worldspace, _delay, _automatic_destory);

    /// <summary>A finish callback that removes the tween component itself at once.</summary>
    internal EventDelegate SelfDestroying()
    {
        var self = this;
        return new EventDelegate(() => DestroyImmediate(self));
    }
}
