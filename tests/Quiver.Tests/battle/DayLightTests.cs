/*
 * Checks how DayLightChange mixes light keys over the day position, gives the daytime look back,
 * and runs its weather timers. Sun builds the component with keys whose ambient and intensity
 * follow from colour and time, so AssertLook can check all three from little input. Weather adds
 * two objects and the time ranges. The weather tests queue their random draws before the first
 * Frame, since the component's start step already takes some. Battle tests hang the component on
 * Demo and drive it through waves or direct calls.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>The day light over a battle day and the weather on its own timer.</summary>
public sealed class DayLightTests : BattleTest
{
    /// <summary>
    /// Pure red, green and blue keep each key's share of a mix readable in its own channel.
    /// </summary>
    private static readonly Color A = new(1f, 0f, 0f), B = new(0f, 1f, 0f), C = new(0f, 0f, 1f), D = new(1f, 1f, 1f);
    private static readonly Color DayLight = new(1f, 0.9f, 0.8f), DayAmbient = new(0.4f, 0.4f, 0.5f);
    /// <summary>
    /// The ambient light is global state that Sun overwrites, so its value is kept from before and
    /// put back in Dispose.
    /// </summary>
    private readonly Color mAmbientWas = RenderSettings.ambientLight;

    public override void Dispose()
    {
        RenderSettings.ambientLight = mAmbientWas;
        base.Dispose();
    }

    /// <summary>A sun with the daytime look, the keys (time, colour; the ambient is the colour halved, the intensity the time + 1) and weather objects.</summary>
    private DayLightChange Sun(params (float time, Color color)[] keys)
    {
        // Ambient and light get their daytime look before the component exists and before any
        // update, so this is the look that recovery and reset are expected to return to.
        RenderSettings.ambientLight = DayAmbient;
        var go = new GameObject("Sun");
        var light = go.AddComponent<Light>();
        light.color = DayLight;
        light.intensity = 1.5f;
        var day = go.AddComponent<DayLightChange>();
        day.random = Random;
        // A key at 0.5 in green gives light (0, 1, 0), ambient (0, 0.5, 0) and intensity 1.5. As
        // intensity is time + 1, a mix between two keys must come out at the day position + 1.
        // With no keys the array is empty, not null.
        day.data = keys.Select(k => new DayLightChange.ChangeData
        {
            dayTime = k.time, lightColor = k.color, ambientColor = k.color * 0.5f, lightIntensity = k.time + 1f,
        }).ToArray();
        return day;
    }

    /// <summary>
    /// Half the light colour is still the right ambient between keys, because mixing linearly keeps
    /// the ratio. It does not fit the daytime look, whose ambient is not half its light.
    /// </summary>
    private static void AssertLook(DayLightChange day, Color color, float intensity)
    {
        AssertColor(color, day.theLight!.color);
        AssertColor(color * 0.5f, RenderSettings.ambientLight);
        Assert.Equal(intensity, day.theLight.intensity, 4);
    }

    /// <summary>
    /// Compares to four decimals, as mixed values carry rounding; alpha is not checked.
    /// </summary>
    private static void AssertColor(Color want, Color got)
    {
        Assert.Equal(want.r, got.r, 4);
        Assert.Equal(want.g, got.g, 4);
        Assert.Equal(want.b, got.b, 4);
    }

    /// <summary>
    /// Columns are day position, colour, intensity and index of the key last reached. At 0.25
    /// between keys at 0 and 0.5 the share is one half: red and green at 0.5, intensity 1.25, index
    /// 0. Positions outside the keys clamp to the nearest end, and -0.3 still reports index 0.
    /// </summary>
    public static TheoryData<float, Color, float, int> ThreeKeys => new()
    {
        { 0.25f, new Color(0.5f, 0.5f, 0f), 1.25f, 0 }, // halfway between the first two
        { 0f, A, 1f, 0 },
        { -0.3f, A, 1f, 0 },                             // before the first key: the first key
        { 0.75f, new Color(0f, 0.5f, 0.5f), 1.75f, 1 },
        { 1f, C, 2f, 2 },
        { 1.4f, C, 2f, 2 },                              // past the end: the last key
    };

    [Theory]
    [MemberData(nameof(ThreeKeys))]
    public void TheLightKeysMixByTheDayPosition(float v, Color color, float intensity, int index)
    {
        var day = Sun((0f, A), (0.5f, B), (1f, C));
        day.OnUpdate(v);
        AssertLook(day, color, intensity);
        Assert.Equal(index, day.mLastDayTime);
    }

    [Fact]
    public void TwoKeysAtOneTimeJumpAndASingleKeyHoldsAllDay()
    {
        var day = Sun((0f, A), (0.5f, B), (0.5f, C), (1f, D));
        // 0.4999 of the way to 0.5 is a share of 0.9998, so green is almost full. At exactly 0.5
        // the later of the two keys counts, with no mix across their zero gap.
        day.OnUpdate(0.4999f);
        AssertLook(day, new Color(0.0002f, 0.9998f, 0f), 1.4999f);
        day.OnUpdate(0.5f);
        AssertLook(day, C, 1.5f);

        // With a single key there is nothing to mix, so its colour and its intensity of 1.3 hold
        // before, at and after its time.
        var one = Sun((0.3f, B));
        foreach (float v in new[] { 0f, 0.3f, 0.9f, 1f })
        {
            one.OnUpdate(v);
            AssertLook(one, B, 1.3f);
        }
    }

    /// <summary>
    /// An empty key list leaves light and ambient alone, and the key index stays at -1, its value
    /// for no key reached. Recovery and reset must cope with that state too.
    /// </summary>
    [Fact]
    public void NoKeysChangeNothing()
    {
        var day = Sun();
        day.OnUpdate(0.5f);
        Assert.Equal(DayLight, day.theLight!.color);
        Assert.Equal(DayAmbient, RenderSettings.ambientLight);
        Assert.Equal(-1, day.mLastDayTime);
        day.RecoverDaytime(0.5f);
        day.Reset();
        Assert.Equal(DayLight, day.theLight.color);
    }

    [Fact]
    public void TheWonDayBringsTheDaylightBackByOneSecondAndTheClearedFieldResetsIt()
    {
        BuildField();
        Demo.dayLightChanger = Sun((0f, A), (1f, C));
        // The wave lasts one second; the 70 frames that follow run past its 60, so the light has
        // reached the last key while the zombie is still alive.
        Waves(Row(duration: 1));
        Frame();
        Frames(70);
        AssertLook(Demo.dayLightChanger, C, 2f); // the wave is over: the day is at its end while the zombie walks
        Assert.Single(Demo.GetAllEnemies()).BeHit(100f);
        Until(() => Demo.timeAfterAllDie >= 1f, 120, "a second after the last zombie");
        Frame(); // the step with t = 1
        var light = Demo.dayLightChanger.theLight!;
        AssertColor(DayLight, light.color);
        AssertColor(DayAmbient, RenderSettings.ambientLight);
        Assert.Equal(1.5f, light.intensity, 4);

        Until(() => Demo.IsWaveEnd, 60, "the day is won");
        // Pushes the light back to the last key, otherwise ClearGame would find the daylight
        // already there and its reset would prove nothing. The reset is compared exactly, the
        // gradual return above only to four decimals.
        Demo.dayLightChanger.OnUpdate(1f);
        Demo.ClearGame();
        Assert.Equal(DayLight, light.color);
        Assert.Equal(DayAmbient, RenderSettings.ambientLight);
        Assert.Equal(-1, Demo.dayLightChanger.mLastDayTime);
    }

    [Fact]
    public void UpdateDayTimeShowsTheDayPositionOnTheLightAndTheClock()
    {
        BuildField();
        Demo.dayLightChanger = Sun((0f, A), (1f, C));
        // Drops the calls made while the field was built, so the list can be compared as a whole.
        Page.Calls.Clear();
        Demo.UpdateDayTime(0.25f);
        // A quarter of the way from red to blue leaves 0.75 red and 0.25 blue, at intensity 1.25.
        AssertLook(Demo.dayLightChanger, new Color(0.75f, 0f, 0.25f), 1.25f);
        Assert.Equal(new[] { "UpdateDayTime(0.25)" }, Page.Calls);

        Demo.dayLightChanger = null; // no day light: the clock alone
        Demo.UpdateDayTime(0.5f);
        Assert.Equal("UpdateDayTime(0.5)", Page.Calls[^1]);
    }

    [Fact]
    public void TheDayLightWinsTheAmbientDuringTheBattleAndTheNextSceneShownTakesItBack()
    {
        var menu = SceneRoot("Menu", new Color(0.2f, 0.3f, 0.4f));
        var battle = SceneRoot("Battle", new Color(0.7f, 0.7f, 0.7f));
        menu.SetActive(false);
        battle.SetActive(true); // the battle state shows its scene, then starts the day
        var day = Sun((0f, A), (1f, C));
        day.OnUpdate(0.5f);
        // Halfway from red to blue is (0.5, 0, 0.5), and the ambient is half of that. The battle
        // scene's own grey is gone because the sun wrote after the scene was shown; the order of
        // these calls is what the test is about.
        AssertColor(new Color(0.25f, 0f, 0.25f), RenderSettings.ambientLight);
        battle.SetActive(false);
        menu.SetActive(true);
        AssertColor(new Color(0.2f, 0.3f, 0.4f), RenderSettings.ambientLight);
        RenderSettingManager.instance.Reset();
    }

    private static GameObject SceneRoot(string name, Color ambient)
    {
        // The object is inactive before SceneEntity is added and its ambient set, so a later
        // SetActive(true) finds the colour already in place.
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<SceneEntity>().ambientLight = ambient;
        return go;
    }

    // --- weather ---------------------------------------------------------------------------------

    private (DayLightChange day, GameObject rain, GameObject snow) Weather()
    {
        var day = Sun((0f, A));
        var rain = new GameObject("Rain");
        var snow = new GameObject("Snow");
        rain.SetActive(false);
        snow.SetActive(false);
        day.weatherSystem = new[] { rain, snow };
        // Both are ranges in seconds, shortest to longest: 2 to 4 for a weather, 5 to 9 for the
        // wait. The scripted draws are used as they come, so a test can also feed values outside
        // them.
        day.weatherDuration = new System.Numerics.Vector2(2f, 4f);
        day.nextWeatherTime = new System.Numerics.Vector2(5f, 9f);
        return (day, rain, snow);
    }

    [Fact]
    public void WeatherComesAndGoesOnItsScriptedDrawsAndStopsWithTheTimeScale()
    {
        var (day, rain, snow) = Weather();
        // The draws are queued in the order they are taken: chance, first wait, duration, object,
        // next wait. Changing the order in which DayLightChange draws breaks this script.
        Random.Floats(0.5f, 1f);   // no weather at start (0.5 is not below 0.2); the next in 1 s
        Random.Floats(2f);         // it lasts 2 s
        Random.Ints(1);            // and it is the second object
        Random.Floats(6f);         // then the next one in 6 s
        Frame();                   // the start step, then the frame's step
        Assert.Equal(1f - 1f / 60f, day.mNextWeatherTime, 4);
        // -1 marks a timer that is not running; the wait and the weather timer take turns holding
        // it.
        Assert.Equal(-1f, day.mWeatherTime);
        Until(() => day.curWeather is not null, 70, "the weather starts");
        Assert.Same(snow, day.curWeather);
        Assert.True(snow.activeSelf);
        Assert.False(rain.activeSelf);
        Assert.Equal(-1f, day.mNextWeatherTime);

        GameTime.timeScale = 0f;   // a paused battle stops the weather timers
        float left = day.mWeatherTime;
        // 200 frames are over three seconds, longer than the two second weather, so a timer that
        // ignored the scale would have ended it.
        Frames(200);
        Assert.Equal(left, day.mWeatherTime);
        GameTime.timeScale = 1f;

        Until(() => day.curWeather is null, 130, "the weather ends");
        Assert.False(snow.activeSelf);
        // One decimal only, because the wait may already have lost a frame's step when Until
        // returns.
        Assert.Equal(6f, day.mNextWeatherTime, 1);
        Assert.Equal(-1f, day.mWeatherTime);
    }

    [Fact]
    public void ALuckyStartBringsWeatherInThreeSecondsAndAnEmptyListShowsNothing()
    {
        var (day, _, _) = Weather();
        day.weatherSystem = Array.Empty<GameObject?>();
        // 0.1 is below the 0.2 chance, so weather is due after 3 s, or 180 frames; the 185 frames
        // below carry the test just past that point. No object index is queued, as the list is
        // empty.
        Random.Floats(0.1f, 3f);
        Frame();
        Assert.Equal(3f - 1f / 60f, day.mNextWeatherTime, 4);
        Frames(185);
        Assert.Null(day.curWeather);
        Assert.True(day.mWeatherTime > 0f); // the weather time runs with nothing shown
    }

    [Fact]
    public void EachLaunchHasItsOwnWeatherAndTheWavesSequenceStaysPut()
    {
        // launches a second apart on the clock: about one in five starts with weather at 3 s, the timelines differ,
        // and the loop's source (the waves') is never drawn from
        var firstWaits = new HashSet<float>();
        int lucky = 0;
        const int launches = 200;
        for (int i = 0; i < launches; i++)
        {
            // The components get no random source here, so the clock is what tells one launch from
            // the next.
            Clock.UtcNow = Now.AddSeconds(i);
            var go = new GameObject("Sun");
            var day = go.AddComponent<DayLightChange>();
            Frame();
            // A lucky start shows 3 s less one frame, about 2.983. Of 200 launches about 40 should
            // land here, and 20 to 60 are accepted.
            if (day.mNextWeatherTime > 2.9f && day.mNextWeatherTime < 3f) lucky++;
            else firstWaits.Add(day.mNextWeatherTime);
            EngineObject.DestroyImmediate(go);
        }
        Assert.InRange(lucky, launches / 10, launches * 3 / 10);
        Assert.True(firstWaits.Count > launches / 2, "the waits before the first weather differ from launch to launch");
        Assert.Equal(0, Random.PendingInts);
        // A fresh scripted source gives its first value; the shared one giving the same shows that
        // no launch drew from it.
        Assert.Equal(new ScriptedRandom().Value, Random.Value); // still the first draw of its sequence

        // the same moment gives the same timeline (a test's clock repeats)
        float Wait()
        {
            Clock.UtcNow = Now;
            var go = new GameObject("Sun");
            var day = go.AddComponent<DayLightChange>();
            Frame();
            float w = day.mNextWeatherTime;
            EngineObject.DestroyImmediate(go);
            return w;
        }
        Assert.Equal(Wait(), Wait());
    }

    [Fact]
    public void StartRainBringsTheNextWeatherWithinATenthUnlessOneRunsOrIsDueSooner()
    {
        var (day, _, _) = Weather();
        Random.Floats(0.5f, 8f);
        Frame();
        day.StartRain();
        Assert.Equal(0.1f, day.mNextWeatherTime);
        Random.Floats(3f);
        Random.Ints(0);
        // Seven frames are about 0.117 s, just enough to outlast the shortened wait of 0.1 s.
        Frames(7);
        Assert.NotNull(day.curWeather);
        float left = day.mWeatherTime;
        day.StartRain(); // a weather runs
        Assert.Equal(-1f, day.mNextWeatherTime);
        Assert.Equal(left, day.mWeatherTime);

        // Puts the timers into the waiting state by hand, so the three seconds of weather need not
        // run out. A wait of 0.05 is already shorter than 0.1 and must not be lengthened.
        day.mWeatherTime = -1f;
        day.mNextWeatherTime = 0.05f; // due sooner already
        day.StartRain();
        Assert.Equal(0.05f, day.mNextWeatherTime);
    }

    [Fact]
    public void TheBattleAsksItsDayLightForRain()
    {
        BuildField(start: false);
        // Queued before the first Frame, whose start step takes both: no weather at the start and
        // a wait of 30 s. StartRain through the battle's interface must cut that to 0.1, read
        // before another frame can shorten it.
        Random.Floats(0.5f, 30f);
        Demo.dayLightChanger = Sun((0f, A));
        Frame();
        ((IBattleFlow)Demo).StartRain();
        Assert.Equal(0.1f, Demo.dayLightChanger.mNextWeatherTime);
    }
}
