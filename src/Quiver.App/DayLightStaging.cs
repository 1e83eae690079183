using Quiver.Platform;

namespace Quiver.App;

/// <summary>
/// For pictures of a battle: once the battle runs, brings the rain on, and holds the day light at
/// <see cref="dayLight"/> of the day after each battle tick (a negative value lets the day run). A held day
/// light keeps the weather away unless rain was asked for, so the same picture never comes out wet by chance.
/// </summary>
internal sealed class DayLightStaging : Component
{
    public float dayLight = -1f;
    public bool rain;
    private bool mRainAsked;

    protected override void Start() => mRainAsked = rain;

    protected override void LateUpdate()
    {
        if (GameState.CurrentStateName != GameState.Battle || ArcherDemo.instance?.dayLightChanger is not { } light) return;
        if (rain)
        {
            light.StartRain();
            rain = false;
        }
        if (dayLight < 0f) return;
        light.OnUpdate(dayLight);
        if (!mRainAsked && light.mNextWeatherTime > 0f) light.mNextWeatherTime = float.MaxValue;
    }
}
