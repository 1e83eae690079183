using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Darkens the whole screen to a colour (fade-out) and brightens it again (fade-in) on scaled game time,
/// through a copy of "ui/fade_mask" under the topmost root; one component on "FadeObj", made on demand.
/// </summary>
[TemplateComponent]
public sealed class XFadeInOut : Component
{
    public const string MaskTemplate = "ui/fade_mask";

    // the current game's (GameRoot), so two games in one process never share it

    public static XFadeInOut? sInstance { get => GameRoot.Current.Get<XFadeInOut>(); set => GameRoot.Current.Set(value); }
    // the current game's fade settings and callbacks (GameRoot)
    private sealed class Shared
    {
        public bool enableFade = true;
        public float fadeOutTime = 0.5f, fadeInTime = 0.5f;
        public Action? fadeInFinished, fadeOutFinished;
        public bool fadeInAfterFadeOut;
    }

    private static Shared Game => GameRoot.Current.Own<Shared>();

    public static bool EnableFade { get => Game.enableFade; set => Game.enableFade = value; }
    public static float FADEOUT_TIME { get => Game.fadeOutTime; set => Game.fadeOutTime = value; }
    public static float FADEIN_TIME { get => Game.fadeInTime; set => Game.fadeInTime = value; }
    public static Action? sCallbackFadeInFinished { get => Game.fadeInFinished; set => Game.fadeInFinished = value; }
    public static Action? sCallbackFadeOutFinished { get => Game.fadeOutFinished; set => Game.fadeOutFinished = value; }
    public static bool sNeedFadeInAfterFadeout { get => Game.fadeInAfterFadeOut; set => Game.fadeInAfterFadeOut = value; }

    public GameObject? uiObj;
    public UISprite? sprite;
    public Texture2D? blackTexture;
    public float alphaFadeValue = 1f;
    public bool fadeIn = true;
    public bool startFade;
    public float fadeTime;
    public float fadeValue = 1f;
    public float timer;
    public bool isFading;
    public Color fadeColor = new(0f, 0f, 0f, 0f);

    private static XFadeInOut? Live => sInstance is not null && Exists(sInstance) ? sInstance : null;

    /// <summary>This fade as the state switches and the message box use it.</summary>
    public static readonly IScreenFade Service = new FadeService();

    private sealed class FadeService : IScreenFade
    {
        // a refused fade-out (a message box showing, fades off) would drop its callback: a faded state switch
        // waiting on it would never happen, so it runs at once instead
        public void FadeOut(Action onBlack)
        {
            if (!XFadeInOut.FadeOut(onBlack)) onBlack();
        }

        public void FadeIn() => XFadeInOut.FadeIn(null);
        public bool IsFadeOut => XFadeInOut.IsFadeOut();
        public void FadeInByTime(float seconds) => XFadeInOut.FadeInByTime(seconds, null);
    }

    /// <summary>Fades to black over <see cref="FADEOUT_TIME"/>; false when the fade was refused.</summary>
    public static bool FadeOut(Action? _cb) => FadeOutByTime(Color.black, FADEOUT_TIME, 1f, _cb);

    public static void FadeIn(Action? _cb) => FadeInByTime(FADEIN_TIME, _cb);

    /// <summary>Fades out, runs <paramref name="_fadeOutCb"/> on black, fades in, then runs <paramref name="_fadeInCb"/>.</summary>
    public static void FadeOutAndIn(Action? _fadeOutCb, Action? _fadeInCb)
    {
        if (!EnableFade) return;
        FadeOut(_fadeOutCb);
        sCallbackFadeInFinished = _fadeInCb;
        sNeedFadeInAfterFadeout = true;
    }

    /// <summary>
    /// Darkens to opacity <paramref name="_value"/> in <paramref name="color"/> over <paramref name="_time"/> seconds.
    /// Refused (false, the callback dropped) while fades are off or a message box shows.
    /// </summary>
    public static bool FadeOutByTime(Color color, float _time, float _value, Action? _cb)
    {
        sNeedFadeInAfterFadeout = false;
        if (!EnableFade || MenuManager.Instance.IsShowingMessageBox()) return false;
        var f = Make();
        sCallbackFadeOutFinished = _cb;
        f.timer = 0f;
        f.isFading = true;
        f.alphaFadeValue = 0f;
        f.fadeIn = false;
        f.startFade = true;
        f.fadeTime = _time;
        f.fadeValue = _value;
        f.fadeColor = color;
        f.ShowMask();
        return true;
    }

    public static void FadeInByTime(float _time, Action? _cb)
    {
        sNeedFadeInAfterFadeout = false;
        if (!EnableFade) return;
        var f = Make();
        sCallbackFadeInFinished = _cb;
        f.mFadeIn(_time, IsFadeOut() ? f.fadeColor : Color.black);
    }

    public static bool IsFadeOut() => Live is { } f && f.mIsFadeOut();
    public static bool IsFading() => Live is { } f && f.mIsFading();

    private static XFadeInOut Make()
    {
        if (Live is { } f) return f;
        sInstance = new GameObject("FadeObj").AddComponent<XFadeInOut>();
        return sInstance;
    }

    public void mFadeIn(float _time, Color _color)
    {
        timer = 0f;
        isFading = true;
        if (fadeIn)
        {
            // nothing faded out before: start fully covered
            alphaFadeValue = 1f;
            fadeValue = 1f;
        }
        else
        {
            fadeValue = alphaFadeValue;
        }
        fadeIn = true;
        startFade = true;
        fadeTime = _time;
        fadeColor = _color;
        ShowMask();
    }

    public void mFadeOut(float _time, float _value, Color _color)
    {
        timer = 0f;
        isFading = true;
        alphaFadeValue = 0f;
        fadeIn = false;
        startFade = true;
        fadeTime = _time;
        fadeValue = _value;
        fadeColor = _color;
        ShowMask();
    }

    public bool mIsFadeOut() => !fadeIn;
    public bool mIsFading() => isFading;
    public Color GetFadeColor() => fadeColor;

    private void ShowMask()
    {
        if (uiObj is null || !Exists(uiObj))
        {
            uiObj = null;
            sprite = null;
            var parent = MaskParent();
            var template = ResourceUtil.instance.Load<Template>(MaskTemplate);
            if (parent is not null && template is not null)
            {
                uiObj = UITools.AddChild(parent, template);
                if (uiObj is not null)
                {
                    uiObj.name = "fade_mask";
                    sprite = uiObj.transform.Find("bg")?.GetComponent<UISprite>();
                }
            }
        }
        else
        {
            uiObj.SetActive(true);
        }
        if (sprite is not null)
        {
            sprite.color = fadeColor;
            sprite.alpha = alphaFadeValue;
        }
    }

    /// <summary>"UI Topest Root"; in a scene without it the screen-space root drawn last.</summary>
    private static GameObject? MaskParent()
    {
        if (MenuManager.Instance.UITopestRoot is { } topest) return topest.gameObject;
        UIRoot? best = null;
        foreach (var r in UIRoot.list)
        {
            if (r.worldSpace || !r.isActiveAndEnabled) continue;
            if (best is null || r.order >= best.order) best = r;
        }
        return best?.gameObject;
    }

    protected override void Update()
    {
        if (!isFading) return;
        if (startFade)
        {
            startFade = false;
            return;
        }
        timer += GameTime.deltaTime;
        float u = fadeTime > 0f ? timer / fadeTime : 1f;
        if (fadeIn)
        {
            if (timer >= fadeTime)
            {
                alphaFadeValue = 0f;
                isFading = false;
                if (uiObj is not null && Exists(uiObj)) uiObj.SetActive(false);
                var cb = sCallbackFadeInFinished;
                sCallbackFadeInFinished = null;
                cb?.Invoke();
            }
            else
            {
                alphaFadeValue = MathUtil.easeInQuad(fadeValue, 0f, u);
            }
        }
        else
        {
            if (timer >= fadeTime)
            {
                alphaFadeValue = fadeValue;
                isFading = false;
                var cb = sCallbackFadeOutFinished;
                sCallbackFadeOutFinished = null;
                cb?.Invoke();
                if (sNeedFadeInAfterFadeout) FadeInByTime(FADEIN_TIME, sCallbackFadeInFinished);
            }
            else
            {
                alphaFadeValue = MathUtil.easeOutQuad(0f, fadeValue, u);
            }
        }
        if (sprite is not null && Exists(sprite)) sprite.alpha = alphaFadeValue;
    }

    protected override void OnDestroy()
    {
        if (sInstance == this) sInstance = null;
        if (uiObj is not null && Exists(uiObj)) Destroy(uiObj);
        uiObj = null;
        sprite = null;
        EnableFade = true;
        sCallbackFadeInFinished = null;
        sCallbackFadeOutFinished = null;
        sNeedFadeInAfterFadeout = false;
    }
}
