namespace Quiver.Platform;

/// <summary>
/// Runs the engine loop without a window or GPU on a fixed frame time, so every run of the same input
/// repeats exactly. Tests drive it frame by frame through <see cref="Step()"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <param name="frameTime">Unscaled seconds each frame lasts.</param>
    /// <param name="input">The device the loop polls; a fresh <see cref="ScriptedInput"/> when null.</param>
    /// <param name="random">The loop's random source; seeded with 0 when null.</param>
    /// <param name="audio">Where sound goes; when null a silent <see cref="RecordingAudioBackend"/> that keeps each
    /// voice's state without a log (pass a recording one to read the calls). The host owns it.</param>
    public HeadlessHost(float frameTime = DefaultFrameTime, IInputSource? input = null, IRandomSource? random = null, IClock? clock = null,
        IAudioBackend? audio = null)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime))
            throw new ArgumentOutOfRangeException(nameof(frameTime), "a headless frame needs a positive, finite length");
        FrameTime = frameTime;
        Loop = new EngineLoop(clock, random ?? new XorShiftRandom(0));
        Loop.Input.Source = input ?? new ScriptedInput();
        Loop.AddSystem(new RenderSystem());
        Audio = Loop.AddSystem(new AudioSystem(audio ?? new RecordingAudioBackend(record: false)));
        PlatformComponents.RegisterAll(ComponentRegistry.Default);
        Screen.width = 1280;
        Screen.height = 720;
        Application.ResetQuit();
    }

    public EngineLoop Loop { get; }
    public AudioSystem Audio { get; }
    public float FrameTime { get; }

    /// <summary>The scripted device, when the host polls one.</summary>
    public ScriptedInput? Script => Loop.Input.Source as ScriptedInput;

    /// <summary>Frames stepped so far.</summary>
    public int Frame => Loop.Time.frameCount;

    /// <summary>Runs exactly one frame of <see cref="FrameTime"/> seconds. The entry point for tests.</summary>
    public void Step()
    {
        Loop.Tick(FrameTime);
        Loop.Stats.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames, stopping early when the game asks to quit.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames && !Application.QuitRequested; i++) Step();
    }

    /// <summary>Steps until <paramref name="done"/> holds; throws when it does not within <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Step();
        }
        if (!done()) throw new TimeoutException($"\"{what}\" did not happen within {maxFrames} frames");
    }

    /// <summary>Runs a whole session: <paramref name="frames"/> frames (or until quit), then the application quit.</summary>
    public void Run(int frames)
    {
        Step(frames);
        Loop.RaiseQuit();
    }

    public void Dispose() => Loop.Dispose();
}
