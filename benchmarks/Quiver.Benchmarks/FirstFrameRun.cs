using System.Diagnostics;
using System.Globalization;
using Quiver.Platform;
using Raylib_cs;

namespace Quiver.Benchmarks;

/// <summary>
/// <c>first-frame</c>: how long a cold start takes to its first picture: a bare raylib window cleared once (A)
/// against the game to the end of the first frame that draws its splash screen (B). A start is a process of its
/// own (a warm process would hide the loading and the JIT), so the driver runs the two in turn, A B A B, each
/// timing itself from its process's start, and prints the medians, their ratio and the machine's load.
/// </summary>
public static class FirstFrameRun
{
    private const int Rounds = 7;

    public static void Run(TextWriter output)
    {
        output.WriteLine($"load average {LoadNote.Text()}");
        var bare = new List<double>();
        var game = new List<double>();
        for (int i = 0; i < Rounds; i++)
        {
            bare.Add(Child("bare"));
            game.Add(Child("game"));
        }
        double a = BattleWaveRun.Median(bare), b = BattleWaveRun.Median(game);
        output.WriteLine($"bare raylib window, first frame: median {a:0} ms ({string.Join(", ", bare.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))})");
        output.WriteLine($"the game, first splash frame: median {b:0} ms ({string.Join(", ", game.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))})");
        output.WriteLine($"ratio {b / a:0.00}; load average {LoadNote.Text()}");
    }

    private static double Child(string side)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (!self.EndsWith("Quiver.Benchmarks", StringComparison.Ordinal)) info.ArgumentList.Add(typeof(FirstFrameRun).Assembly.Location);
        info.ArgumentList.Add("first-frame");
        info.ArgumentList.Add(side);
        using var p = Process.Start(info)!;
        string? result = null;
        for (string? line; (line = p.StandardOutput.ReadLine()) is not null;)
            if (line.StartsWith("first frame ", StringComparison.Ordinal)) result = line;
        p.WaitForExit();
        if (result is null) throw new InvalidOperationException($"the {side} start printed no time (exit {p.ExitCode})");
        return double.Parse(result["first frame ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>One start: prints "first frame MS", the milliseconds from the process's start to its first picture.</summary>
    public static void Start(string side)
    {
        double ms;
        if (side == "bare")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, WindowHost.Title);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            ms = SinceStart();
            Raylib.CloseWindow();
        }
        else
        {
            var store = new ContentStore(ContentStore.DefaultRoot);
            RenderAssets.Register(store);
            Resources.Store = store;
            GameComponents.RegisterAll(ComponentRegistry.Default);
            using var window = new WindowHost(store);
            var root = (Resources.Load<Template>("scene/Game") ?? throw new InvalidOperationException("scene/Game is missing")).Instantiate();
            var watch = root.AddComponent<SplashWatch>();
            window.Run(600);
            ms = watch.ms;
        }
        Console.WriteLine(FormattableString.Invariant($"first frame {ms:0.0}"));
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Notes the time at the start of the frame after the first one that drew the splash, then quits.</summary>
    private sealed class SplashWatch : Component
    {
        public double ms = double.NaN;
        private bool mDrawn;

        protected internal override void Update()
        {
            if (mDrawn)
            {
                if (double.IsNaN(ms)) ms = SinceStart();
                Application.Quit();
                return;
            }
            // opened and laid out in this frame: its picture is this frame's
            mDrawn = MenuManager.Instance.FindMenu<SplashHandler>() is { inited: true };
        }
    }
}
