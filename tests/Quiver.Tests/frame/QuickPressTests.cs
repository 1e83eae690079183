/*
 * Checks that input which starts and ends between two frames is not lost, although no poll ever
 * sees the button or key held down. The tests run the whole game through ScreenTest, queue a press
 * and its release with no frame in between, and then look for the effect in the settings, the game
 * state or the battle.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.screens;

namespace Quiver.Tests.frame;

/// <summary>Presses and releases that both arrive between two frames (a quick click, a touchpad tap, an Esc tap) in the whole game.</summary>
public sealed class QuickPressTests : ScreenTest
{
    /// <summary>A press and its release before one frame's poll, on the middle of a shown button.</summary>
    private void Tap(GameObject? button)
    {
        Assert.True(button is { activeInHierarchy: true }, button?.name + " is not shown");
        Input.MoveTo(ScreenPoint(button!));
        // A frame with the pointer in place comes first, so the press falls on a button the
        // pointer is already over.
        Frame();
        Input.Press(0);
        Input.Release(0);
        Frames(2);
    }

    [Fact]
    public void QuickClicksOnTheMenuAndEachSettingsSwitchAllCount()
    {
        var menu = BootToMenu();
        var options = GameSetting.instance.option;
        options.enableMusic = true;
        Tap(menu.btnSetting);
        var page = Open<SettingPageHandler>();
        Assert.NotNull(page);
        Frame();
        bool music = options.enableMusic;
        for (int i = 0; i < 8; i++)
        {
            // The button to click depends on the current setting, so the clicks alternate between
            // the two, and a lost click fails on its own round.
            Tap(music ? page!.btnMusicOn : page!.btnMusicOff);
            Assert.True(options.enableMusic != music, $"quick click {i + 1} did not switch the music");
            music = options.enableMusic;
        }
        Tap(page!.btnBack);
        Assert.Null(Open<SettingPageHandler>());
        Tap(menu.btnPlay);
        Until(() => GameState.CurrentStateName == GameState.Battle, 10, "a quick click on Play starts the day");
    }

    [Fact]
    public void AnEscTapPausesTheBattleAndAQuickClickOnTheFieldFires()
    {
        var page = PlayDay(1, 1);
        Input.SetEscape(true);
        Input.SetEscape(false);
        Frames(2);
        Assert.True(Demo.isPause && Shown(page.ingameMenu), "an Esc tap pauses");
        Input.SetEscape(true);
        Input.SetEscape(false);
        Frames(2);
        Assert.False(Demo.isPause, "a second tap resumes");

        // Counted beforehand so that arrows already active do not matter; the click must add
        // exactly one.
        int before = Demo.arrowRoot!.GetComponentsInChildren<ArrowDemo>().Count(a => a.isActive);
        var p = Camera.main!.WorldToScreenPoint(new Vector3(0f, 1f, 14f));
        Input.MoveTo(new Vector2(p.X, p.Y));
        Frame();
        Input.Press(0);
        Input.Release(0);
        Frame();
        Assert.Equal(before + 1, Demo.arrowRoot.GetComponentsInChildren<ArrowDemo>().Count(a => a.isActive));
    }
}
