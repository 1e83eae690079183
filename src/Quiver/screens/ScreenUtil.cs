using System.Globalization;
using Quiver.Platform;

namespace Quiver;

/// <summary>Small helpers the screens share: showing, binding, texts, configuration values.</summary>
internal static class ScreenUtil
{
    public static bool Live(EngineObject? o) => EngineObject.Exists(o);

    public static void Show(GameObject? go, bool show)
    {
        if (Live(go) && go!.activeSelf != show) go.SetActive(show);
    }

    public static void Show(Component? c, bool show)
    {
        if (Live(c)) Show(c!.gameObject, show);
    }

    public static bool Shown(GameObject? go) => Live(go) && go!.activeSelf;

    /// <summary>A button that cannot act looks disabled (and takes no clicks); one that can looks live again.</summary>
    public static void SetEnabled(GameObject? button, bool enabled)
    {
        if (Live(button) && button!.GetComponent<UIButton>() is { } b) b.isEnabled = enabled;
    }

    public static void Bind(GameObject? go, Action<GameObject> handler)
    {
        if (Live(go)) UIEventListener.Get(go!).onClick = handler;
    }

    public static void SetText(UILabel? label, string text)
    {
        if (Live(label)) label!.text = text;
    }

    /// <summary>The "Label" (or other named) child label of <paramref name="go"/>.</summary>
    public static UILabel? ChildLabel(GameObject? go, string name = "Label") =>
        Live(go) ? go!.transform.Find(name)?.GetComponent<UILabel>() : null;

    public static GameObject? Child(GameObject? go, string path) =>
        Live(go) ? go!.transform.Find(path)?.gameObject : null;

    public static void Reposition(UIGrid? grid)
    {
        if (Live(grid)) grid!.Reposition();
    }

    public static void Reposition(UITable? table)
    {
        if (Live(table)) table!.Reposition();
    }

    public static string GetText(int id) => TextManager.Instance.GetText(id);

    /// <summary>A text formatted with its arguments; a text whose braces do not form placeholders is shown as it is.</summary>
    public static string Format(string pattern, params object[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException) { return pattern; }
    }

    public static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Config(string key)
    {
        try { return TableDataManager.instance.FindConfigInfo(key) ?? ""; }
        catch (TableContentException e)
        {
            DebugUtils.LogError(e.Message);
            return "";
        }
    }

    public static int ConfigInt(string key, int fallback = 0) =>
        int.TryParse(Config(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    public static uint ConfigUInt(string key) =>
        uint.TryParse(Config(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out uint v) ? v : 0;

    public static float ConfigFloat(string key, float fallback = 0f) =>
        float.TryParse(Config(key), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;

    /// <summary>A table lookup that treats a broken table as empty.</summary>
    public static T? Table<T>(Func<TableDataManager, T?> find) where T : class
    {
        try { return find(TableDataManager.instance); }
        catch (TableContentException e)
        {
            DebugUtils.LogError(e.Message);
            return null;
        }
    }

    public static int MaxDay() => Table(static t => t.FindWaveTable())?.mMaxDay ?? 0;

    public static TableDayInfo.Data? DayRow(int day) => Table(t => t.FindDayInfo(day));

    /// <summary>The text of a day row's key, formatted with the day when it holds "{0}".</summary>
    public static string DayText(string key, int day)
    {
        string text = TextManager.Instance.GetText(key);
        return text.Contains("{0}", StringComparison.Ordinal) ? Format(text, day) : text;
    }

    public static bool IsCN => GameSetting.instance.GetCurLanguage() == TextManager.LANGUAGE.CN;

    /// <summary>A reward-video callback that does nothing once <paramref name="screen"/> has closed.</summary>
    public static Action<bool> WhileOpen(UIWidgetHandler screen, Action<bool> callback) => earned =>
    {
        if (!Live(screen) || MenuManager.Instance.FindMenu(screen.GetType().Name) != screen) return;
        callback(earned);
    };

    /// <summary>
    /// Shows a reward video of <paramref name="type"/> with <paramref name="callback"/>, or the "no video" popup. The
    /// callback does nothing once the screen has closed, unless <paramref name="evenWhenClosed"/>.
    /// </summary>
    public static void ShowRewardVideo(UIWidgetHandler screen, AdsManager.RewardAdsType type, Action<bool> callback, bool evenWhenClosed = false)
    {
        var ads = AdsManager.instance;
        if (ads is null) return;
        if (ads.IsReadyForRewardAds(type)) ads.ShowRewardAds(evenWhenClosed ? callback : WhileOpen(screen, callback), type);
        else MenuManager.Instance.ShowMessagePopup(GetText(Text.MovieNoValid));
    }

    public static bool RewardReady(AdsManager.RewardAdsType type) => AdsManager.instance is { } ads && ads.IsReadyForRewardAds(type);

    public static void RollCoins(UILabel? label) =>
        UIAnimManager.AddUILabelTextAnimFromCurrent(label, AccountManager.instance.mCoin, 0.5f, "", "");
}
