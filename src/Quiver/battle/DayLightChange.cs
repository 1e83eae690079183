using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// On the scene's main light: turns the battle from morning to night along the day's progress, brings the
/// daylight back when the day is won, and switches random weather objects on and off on its own timer
/// (scaled time, every frame whatever the game is doing). The weather draws from a random source of its own,
/// seeded from the clock, so every launch has its own weather and it never shifts the waves' random sequence.
/// </summary>
[TemplateComponent]
public sealed class DayLightChange : Component
{
    /// <summary>One light key: the look at <see cref="dayTime"/> (0 to 1) of the day.</summary>
    public sealed class ChangeData
    {
        public float dayTime { get; set; }
        public Color lightColor { get; set; } = Color.white;
        public Color ambientColor { get; set; } = new(0.5f, 0.5f, 0.5f);
        public Vector3 lightDirection { get; set; }
        public float lightIntensity { get; set; } = 1f;
    }

    public float daySeconds = 140f;
    public float awakeHasWeatherPossible = 0.2f;
    public GameObject?[] weatherSystem = Array.Empty<GameObject?>();
    public Vector2 weatherDuration = new(20f, 40f);
    public Vector2 nextWeatherTime = new(30f, 90f);
    /// <summary>The light keys, ordered by <see cref="ChangeData.dayTime"/>.</summary>
    public ChangeData[] data = Array.Empty<ChangeData>();
    /// <summary>The weather's draws; seeded from the clock when first needed unless a test gives one.</summary>
    [NotInTemplate] public IRandomSource? random;

    [NotInTemplate] public Light? theLight;
    [NotInTemplate] public Color lightColor = Color.white;
    [NotInTemplate] public Color ambientColor;
    [NotInTemplate] public float lightIntensity = 1f;
    [NotInTemplate] public int mLastDayTime = -1;
    [NotInTemplate] public GameObject? curWeather;
    [NotInTemplate] public float mWeatherTime = -1f;
    [NotInTemplate] public float mNextWeatherTime = -1f;

    protected override void Awake()
    {
        theLight = GetComponent<Light>();
        if (theLight is not null)
        {
            lightColor = theLight.color;
            lightIntensity = theLight.intensity;
        }
        ambientColor = RenderSettings.ambientLight;
        mLastDayTime = -1;
    }

    protected override void Start()
    {
        mWeatherTime = -1f;
        mNextWeatherTime = Rand.Value < awakeHasWeatherPossible ? 3f : RandomIn(nextWeatherTime);
    }

    /// <summary>Light and ambient for day position <paramref name="v"/> (0 to 1); no light or no keys changes nothing.</summary>
    public void OnUpdate(float v)
    {
        if (theLight is null || data.Length == 0) return;
        int i = 0;
        for (int k = 0; k < data.Length; k++)
        {
            if (data[k].dayTime > v) break;
            i = k;
        }
        var a = data[i];
        var b = i + 1 < data.Length ? data[i + 1] : a;
        float f = b.dayTime > a.dayTime ? (v - a.dayTime) / (b.dayTime - a.dayTime) : 1f;
        theLight.color = Color.Lerp(a.lightColor, b.lightColor, f);
        theLight.intensity = Lerp(a.lightIntensity, b.lightIntensity, f);
        RenderSettings.ambientLight = Color.Lerp(a.ambientColor, b.ambientColor, f);
        mLastDayTime = i;
    }

    /// <summary>One step back towards the saved daylight; <paramref name="t"/> grows each frame and the daylight is back at 1.</summary>
    public void RecoverDaytime(float t)
    {
        if (theLight is not null)
        {
            theLight.color = Color.Lerp(theLight.color, lightColor, t);
            theLight.intensity = Lerp(theLight.intensity, lightIntensity, t);
        }
        RenderSettings.ambientLight = Color.Lerp(RenderSettings.ambientLight, ambientColor, t);
    }

    public void Reset()
    {
        if (theLight is not null)
        {
            theLight.color = lightColor;
            theLight.intensity = lightIntensity;
        }
        RenderSettings.ambientLight = ambientColor;
        mLastDayTime = -1;
    }

    /// <summary>Brings the next weather on within a tenth of a second, unless one runs or is due sooner.</summary>
    public void StartRain()
    {
        if (mWeatherTime <= 0f && mNextWeatherTime > 0.1f) mNextWeatherTime = 0.1f;
    }

    /// <summary>Day position of <paramref name="_timer"/> seconds into a cycle of <see cref="daySeconds"/>.</summary>
    public float OnUpdateInEndlessMode(float _timer)
    {
        float v = daySeconds > 0f ? _timer % daySeconds / daySeconds : 0f;
        if (v < 0f) v += 1f;
        OnUpdate(v);
        return v;
    }

    protected override void Update()
    {
        float dt = GameTime.deltaTime;
        if (mNextWeatherTime > 0f)
        {
            mNextWeatherTime -= dt;
            if (mNextWeatherTime > 0f) return;
            mNextWeatherTime = -1f;
            mWeatherTime = RandomIn(weatherDuration);
            curWeather = weatherSystem.Length > 0 ? weatherSystem[Rand.Range(0, weatherSystem.Length)] : null;
            if (Exists(curWeather)) curWeather!.SetActive(true);
        }
        else if (mWeatherTime > 0f)
        {
            mWeatherTime -= dt;
            if (mWeatherTime > 0f) return;
            mWeatherTime = -1f;
            mNextWeatherTime = RandomIn(nextWeatherTime);
            if (Exists(curWeather)) curWeather!.SetActive(false);
            curWeather = null;
        }
    }

    private IRandomSource Rand => random ??= RandomUtil.FromClock(5);

    private float RandomIn(Vector2 range) => Rand.Range(range.X, range.Y);

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
