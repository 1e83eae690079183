using System.Diagnostics;
using Quiver.Platform.RaylibBackend;
using Raylib_cs;

namespace Quiver.Platform;

/// <summary>
/// Runs the engine loop in a resizable raylib window titled "Quiver". Minimising the window or losing
/// focus pauses the application, restoring resumes it, and closing raises the quit before the window goes.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const string Title = "Quiver";

    private bool mPaused, mHadFocus, mClosed;
    private readonly FramePacer mPacer = new();

    /// <summary>Opens the window and the renderer, which loads its shader and fonts from <paramref name="store"/>.</summary>
    public WindowHost(ContentStore store, IRandomSource? random = null, Multisampling multisampling = Multisampling.Auto)
    {
        RenderAssets.Register(store);
        PlatformComponents.RegisterAll(ComponentRegistry.Default);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        OpenWindow(multisampling == Multisampling.On);
        if (multisampling == Multisampling.Auto)
        {
            // the renderer is known only once a context exists: a hardware one gets the window again, multisampled
            Renderer = MultisamplingChoice.CurrentRenderer();
            if (MultisamplingChoice.Enabled(multisampling, Renderer))
            {
                Raylib.CloseWindow();
                OpenWindow(true);
            }
        }
        Renderer ??= MultisamplingChoice.CurrentRenderer();
        EngineLog.Info($"GL renderer \"{Renderer ?? "unknown"}\", multisampling {(Multisampled ? "4x" : "off")}");
        Raylib.SetExitKey(KeyboardKey.Null);
        Loop = new EngineLoop(null, random);
        try
        {
            Loop.Input.Source = new RaylibMouse();
            UIInput.keyboard = new RaylibKeyboard();
            Loop.AddSystem(new RenderSystem(new RaylibRenderer(store)));
            Loop.AddSystem(AudioSystem.CreateDefault());
            // the window's one loop steps physics on the engine's worker threads where there are cores to
            // spare; the deterministic solve gives the same results as one thread
            PhysicsWorld.Of(Loop)!.Multithreaded = Environment.ProcessorCount >= 4;
        }
        catch
        {
            Loop.Dispose();
            Raylib.CloseWindow();
            throw;
        }
        Application.ResetQuit();
        UpdateScreen();
    }

    public EngineLoop Loop { get; }

    /// <summary>The GL renderer string, or null where it could not be read.</summary>
    public string? Renderer { get; private set; }

    /// <summary>Whether the window was opened with 4x multisampling.</summary>
    public bool Multisampled { get; private set; }

    private void OpenWindow(bool msaa)
    {
        Multisampled = msaa;
        // AlwaysRunWindow: raylib would otherwise block inside its event poll while minimised, so the pause would never be seen
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window did not open (is a display available? try xvfb-run)");
    }

    /// <summary>Where to write a PNG of the frame <see cref="ScreenshotFrame"/>; null for none.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotFrame { get; set; } = 1;

    /// <summary>
    /// Seconds each frame advances the game by in place of the measured frame time; null (the default) for the
    /// measured time. A picture staged by frame number (a screenshot of frame N) then shows the same moment on
    /// a slow or busy machine as on a fast one.
    /// </summary>
    public float? FixedFrameTime { get; set; }
    /// <summary>Set once the screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Runs until the window closes, the game quits, or <paramref name="maxFrames"/> frames ran (0: no limit).</summary>
    public void Run(int maxFrames = 0)
    {
        int frames = 0;
        // the pacer, not raylib, holds the frame rate: raylib waits a fixed time after each frame, so a
        // frame that overshoots is never made up
        Raylib.SetTargetFPS(0);
        long last = 0;
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            UpdatePause();
            UpdateScreen();
            long start = FrameStats.Now();
            int fps = Application.targetFrameRate;
            float delta = FixedFrameTime ?? (last == 0 ? 1f / (fps > 0 ? fps : 60) : (float)((start - last) / (double)Stopwatch.Frequency));
            last = start;
            Raylib.BeginDrawing();
            Loop.Tick(delta);
            frames++;
            if (ScreenshotPath is not null && frames == ScreenshotFrame) Capture(ScreenshotPath);
            long mark = FrameStats.Now();
            Raylib.EndDrawing();
            Loop.Stats.Add(FramePart.Swap, mark);
            mPacer.Wait(fps);
            Loop.Stats.TargetFrameRate = fps;
            Loop.Stats.EndFrame();
            if (maxFrames > 0 && frames >= maxFrames) break;
        }
        EngineLog.Info($"application quit after {frames} frames");
        Loop.RaiseQuit();
    }

    private void Capture(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            ScreenshotWritten = Raylib.ExportImage(image, path);
            if (ScreenshotWritten) EngineLog.Info($"screenshot written to {path}");
            else EngineLog.Error($"could not write the screenshot to {path}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    private void UpdatePause()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) mHadFocus = true;
        // a window that never had focus (no window manager) is not paused for it
        bool paused = Raylib.IsWindowMinimized() || (mHadFocus && !focused);
        if (paused == mPaused) return;
        mPaused = paused;
        EngineLog.Info(paused ? "application paused" : "application resumed");
        Loop.RaisePause(paused);
    }

    private static void UpdateScreen()
    {
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
    }

    /// <summary>Frees the loop's systems (GPU resources first), then closes the window.</summary>
    public void Dispose()
    {
        if (mClosed) return;
        mClosed = true;
        Loop.Dispose();
        (Loop.Input.Source as IDisposable)?.Dispose();
        if (UIInput.keyboard is RaylibKeyboard) UIInput.keyboard = null;
        Raylib.CloseWindow();
    }
}
