/*
 * Checks the wiring of a freshly booted scene: every public static field of GameFlow must be set
 * except those listed in NotBuilt, and the battle behind it must be an ArcherDemo. A second test
 * ages the account record by hand and follows the compensation from the message box back to the
 * menu.
 */
using System.Reflection;
using Quiver.Platform;

namespace Quiver.Tests.screens;

public sealed class ScreenBootTests : ScreenTest
{
    // the screen fade is not part of the game yet; its two hooks stay unset and the states switch without it
    private static readonly string[] NotBuilt = { nameof(GameFlow.FadeOut), nameof(GameFlow.FadeIn) };

    /// <summary>
    /// Reads the fields by reflection, so a newly added hook is checked without a change here.
    /// Comparing the list of names makes a failure say which hooks are unset.
    /// </summary>
    [Fact]
    public void TheBootedGameSceneLeavesNoHookUnset()
    {
        Boot();
        var unset = typeof(GameFlow).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.GetValue(null) is null && Array.IndexOf(NotBuilt, f.Name) < 0)
            .Select(f => f.Name).ToArray();
        Assert.Empty(unset);
        Assert.NotNull(AccountManager.ShowCompensateBox);
        Assert.NotNull(GameSetting.InterfaceSoundVolumeSink);
        Assert.NotNull(Gameloop.widgets);
        Assert.IsType<ArcherDemo>(GameFlow.Battle);
        Assert.NotNull(Open<SplashHandler>());
    }

    [Fact]
    public void AFirstVersionRecordIsCompensatedInAMessageBoxThatBringsTheMenuBack()
    {
        Boot();
        Account.isGuideFinish = true;
        Account.mExeVersion = AccountManager.OLD_EXE_VERSION;
        Account.mCoin = 100;
        Until(() => MenuManager.Instance.IsShowingMessageBox(), 300, "the compensation box opens with the menu");
        Assert.True(Account.mCoin >= 100 * ScreenUtil.ConfigInt("iCompensateTimes"), "coins " + Account.mCoin);
        Assert.Equal("2.0", Account.mExeVersion);
        var menu = Open<MainPageHandler>()!;
        // Hides the menu first, so that finding it shown after the click proves the box brought it
        // back.
        menu.OnShow(false);
        Click(GameObject.Find("UI Top Root")!.transform.Find("messagebox widget/Container/ok")!.gameObject);
        Until(() => !MenuManager.Instance.IsShowingMessageBox(), 60, "the box closes");
        Assert.True(Shown(menu.gameObject));
        Assert.Equal(ScreenUtil.Num(Account.mCoin), menu.labelCoin!.text);
    }
}
