namespace Quiver.Platform;

/// <summary>Frame timing of one loop: unscaled and scaled delta and time, the time scale and the fixed step.</summary>
public sealed class EngineTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float mTimeScale = 1f;

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public int frameCount { get; internal set; }

    /// <summary>The longest scaled frame the loop accepts; longer frames are shortened to this.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>True while fixed-step code runs; <see cref="Time.deltaTime"/> then reads the fixed step.</summary>
    public bool inFixedTimeStep { get; internal set; }

    /// <summary>Global time scale, also applied to physics, animation and particles. Negative values read as 0.</summary>
    public float timeScale
    {
        get => mTimeScale;
        set => mTimeScale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }
}

/// <summary>Static access to the running loop's time.</summary>
public static class Time
{
    private static EngineTime Current => EngineLoop.Current?.Time ?? Fallback;
    private static readonly EngineTime Fallback = new();

    public static float deltaTime => Current.inFixedTimeStep ? Current.fixedDeltaTime : Current.deltaTime;
    public static float unscaledDeltaTime => Current.unscaledDeltaTime;
    public static float time => Current.inFixedTimeStep ? Current.fixedTime : Current.time;
    public static float unscaledTime => Current.unscaledTime;
    public static float realtimeSinceStartup => Current.unscaledTime;
    public static float fixedDeltaTime
    {
        get => Current.fixedDeltaTime;
        set => Current.fixedDeltaTime = value;
    }
    public static float fixedTime => Current.fixedTime;
    public static int frameCount => Current.frameCount;
    public static float timeScale
    {
        get => Current.timeScale;
        set => Current.timeScale = value;
    }
}
