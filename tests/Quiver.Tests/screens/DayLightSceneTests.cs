using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.screens;

/// <summary>The shipped game scene's day light and scene roots, booted for real.</summary>
public sealed class DayLightSceneTests : ScreenTest
{
    [Fact]
    public void TheDayStartsFromTheSavedDaylightAndTheMenuSceneTakesItsLookBack()
    {
        var menu = BootToMenu();
        var day = Demo.dayLightChanger!;
        Assert.NotNull(day.theLight);
        // the first key is the look saved at creation, so a day starts without a jump
        Assert.Equal(day.lightColor, day.data[0].lightColor);
        Assert.Equal(day.ambientColor, day.data[0].ambientColor);
        Assert.Equal(day.lightIntensity, day.data[0].lightIntensity);
        Assert.NotEmpty(day.weatherSystem);
        Assert.All(day.weatherSystem, w => Assert.False(w!.activeSelf && w != day.curWeather));
        Assert.True(Demo.mainmenuScene!.activeSelf);
        var menuLook = Demo.mainmenuScene.GetComponent<SceneEntity>()!;
        Assert.Equal(menuLook.ambientLight, RenderSettings.ambientLight);
        Assert.Equal(menuLook.enableFog, RenderSettings.fog);
        // the menu's lantern clearing is a part made at creation, on the scene's one baked lightmap
        var floor = menuLook.FindChild("Lantern/Floor")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(0, floor.lightmapIndex);
        Assert.Same(menuLook.lightmapFar[0], Assert.Single(LightmapSettings.lightmaps).lightmapColor);
        Assert.NotNull(LightmapSettings.Get(floor.lightmapIndex));

        Click(menu.btnPlay);
        Until(() => Open<BattlePageHandler>() is { inited: true }, 10, "the battle screen opens");
        Assert.Empty(LightmapSettings.lightmaps);   // the battle scene bakes none
        Frames(60 * 20);
        Assert.True(day.mLastDayTime >= 0, "the day light follows the day");
        Assert.NotEqual(day.ambientColor, RenderSettings.ambientLight);
    }
}
