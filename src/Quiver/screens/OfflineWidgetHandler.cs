/*
 * Holds one offline income in two forms, plain and doubled, and pays out one of them. Collect pays
 * the plain amount for both the collect and close buttons, while OnShowRewardAds pays the doubled
 * one after an earned video. Either payment clears both amounts and closes the popup.
 * RefreshCoinLabels is static because the coin page uses it too.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>The offline-income popup: collect the income, or watch a video for twice as much in its place.</summary>
[TemplateComponent]
[ScreenTemplate("ui/Offline_Page")]
public sealed class OfflineWidgetHandler : UIWidgetHandler
{
    public UILabel? labelContent;
    public GameObject? btnClose, btnCollect, btnMovie;
    public UILabel? labelCoin;
    public UITable? tableCoin;
    public int mOfflineGain;
    public int mExtraGain;

    /// <summary>
    /// Has to run before OnInit, which writes mOfflineGain into the label.
    /// </summary>
    public void SetOfflineGain(int gain)
    {
        mOfflineGain = gain;
        // Doubling goes through Saturating.Add because a plain sum overflows an int once the gain
        // passes 1,073,741,823.
        mExtraGain = Saturating.Add(gain, gain);
    }

    public override void OnInit()
    {
        ScreenUtil.Bind(btnCollect, btnCollect_on_click);
        ScreenUtil.Bind(btnMovie, btnMovie_on_click);
        ScreenUtil.Bind(btnClose, btnClose_on_click);
        ScreenUtil.SetText(labelCoin, ScreenUtil.Num(mOfflineGain));
        // The upper bound is exclusive, so the + 1 lets the last text be picked.
        int id = EngineRandom.Range(Text.OfflineText1, Text.OfflineTextEnd + 1);
        ScreenUtil.SetText(labelContent, ScreenUtil.GetText(id));
        ScreenUtil.Reposition(tableCoin);
    }

    public override void OnClose() { }

    public void btnClose_on_click(GameObject? go) => Collect();

    public void btnCollect_on_click(GameObject? go) => Collect();

    private void Collect()
    {
        // With nothing left to pay, the popup still closes.
        if (mOfflineGain > 0)
        {
            AccountManager.instance.AddCoin(mOfflineGain, true);
            mOfflineGain = 0;
            mExtraGain = 0; // the video can no longer pay once the plain income is taken
            RefreshCoinLabels();
        }
        Close();
    }

    /// <summary>
    /// Without evenWhenClosed the callback is dropped if this popup has closed meanwhile, so the
    /// doubled amount needs it still open.
    /// </summary>
    public void btnMovie_on_click(GameObject? go) =>
        ScreenUtil.ShowRewardVideo(this, AdsManager.RewardAdsType.eOfflineReward, OnShowRewardAds);

    public void OnShowRewardAds(bool earned)
    {
        if (!earned) return;
        AccountManager.instance.AddCoin(mExtraGain, true);
        mExtraGain = 0;
        mOfflineGain = 0;
        RefreshCoinLabels();
        Close();
    }

    /// <summary>Rolls the coin labels of the screens that show one.</summary>
    public static void RefreshCoinLabels()
    {
        // Only pages that are open and visible are rolled; a hidden main menu rewrites its label
        // in BackFromOther.
        var mm = MenuManager.Instance;
        if (mm.FindMenu<MainPageHandler>() is { } menu && menu.gameObject.activeInHierarchy) ScreenUtil.RollCoins(menu.labelCoin);
        if (mm.FindMenu<BallPageHandler>() is { isShown: true } arrows) ScreenUtil.RollCoins(arrows.labelCoin);
        if (mm.FindMenu<CoinPageHandler>() is { } coins && coins.gameObject.activeInHierarchy) ScreenUtil.RollCoins(coins.labelCoin);
        if (mm.FindMenu<BattlePageHandler>() is { } battle && battle.gameObject.activeInHierarchy) battle.UpdateCoin();
    }
}
