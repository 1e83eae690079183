using Quiver.Platform;

namespace Quiver;

/// <summary>Coins for a reward video: the day's amount (or "iAddMoreCoin") per video, as often as one is ready.</summary>
[TemplateComponent]
[ScreenTemplate("ui/Coin_Page")]
public sealed class CoinPageHandler : UIWidgetHandler
{
    public const float CHECK_INTERVAL = 2f;

    public GameObject? btnBack;
    public UILabel? labelCoin;
    public GameObject? btnMovieAndroid;
    public UILabel? labelMovieCoinAndroid;
    public GameObject? btnMovie;
    public GameObject? movieNotValid;
    public float checkTimer = CHECK_INTERVAL;
    public int rewardCoin;

    public override void OnInit()
    {
        ScreenUtil.Bind(btnBack, btnBack_on_click);
        ScreenUtil.SetText(labelCoin, ScreenUtil.Num(AccountManager.instance.mCoin));
        rewardCoin = ScreenUtil.ConfigInt("iAddMoreCoin");
        // The day's row wins over the configured value, which is 0 when missing or not a number.
        if (ScreenUtil.DayRow(AccountManager.instance.mDay) is { } row) rewardCoin = row.mCoin;
        ScreenUtil.Show(btnMovie, false);
        ScreenUtil.Show(btnMovieAndroid, true);
        ScreenUtil.Bind(btnMovieAndroid, btnMovieAndroid_on_click);
        ScreenUtil.SetText(labelMovieCoinAndroid, "+" + ScreenUtil.Num(rewardCoin));
        CheckVideo();
    }

    // a video that is playing is not a missing one: the marker waits until it has closed
    private void CheckVideo() => ScreenUtil.Show(movieNotValid,
        AdsManager.instance is not { isShowingRewardVideo: true } && !ScreenUtil.RewardReady(AdsManager.RewardAdsType.eDefault));

    public override void OnUpdate()
    {
        checkTimer -= GameTime.deltaTime;
        if (checkTimer > 0f) return;
        checkTimer = CHECK_INTERVAL;
        CheckVideo();
    }

    // the video pays even when it ends after the page was closed: the player watched it
    public void btnMovieAndroid_on_click(GameObject? go)
    {
        ScreenUtil.ShowRewardVideo(this, AdsManager.RewardAdsType.eDefault, OnShowRewardAds, evenWhenClosed: true);
        CheckVideo();
    }

    public void OnShowRewardAds(bool earned)
    {
        if (!earned) return;
        AccountManager.instance.AddCoin(rewardCoin, true);
        if (ScreenUtil.Live(this) && MenuManager.Instance.FindMenu<CoinPageHandler>() == this) ScreenUtil.RollCoins(labelCoin);
        else OfflineWidgetHandler.RefreshCoinLabels();
    }

    public void btnBack_on_click(GameObject? go)
    {
        GameSetting.instance.SaveOption();
        Close();
        var mm = MenuManager.Instance;
        // The arrow screen must be asked first: the main menu is hidden, not closed, while that
        // screen is open, so both can be found and the menu would otherwise come up in its place.
        if (mm.FindMenu<BallPageHandler>() is { } arrows) arrows.BackFromOther();
        else if (mm.FindMenu<MainPageHandler>() is { } menu) menu.BackFromOther();
        else if (mm.FindMenu<BattlePageHandler>() is { } battle) battle.ShowAddLifePageAgain();
    }
}
