using System.Diagnostics;
using System.Globalization;
using Quiver.Platform;
using Raylib_cs;

namespace Quiver.Benchmarks;

/// <summary>
/// <c>first-frame [DIR]</c>: how long a cold start takes to its first picture: a bare raylib window cleared once (A)
/// against the game to the end of the first frame that draws its splash screen (B), and with DIR the same game
/// from the published copy of this program in DIR (C: <c>dotnet publish -c Release -o DIR
/// benchmarks/Quiver.Benchmarks</c>, compiled ahead of time as the published app is). A start is a process of
/// its own (a warm process would hide the loading and the JIT), so the driver runs the sides in turn, A B C A B C,
/// each timing itself from its process's start, and prints the medians, their ratios and the machine's load.
/// </summary>
public static class FirstFrameRun
{
    private const int Rounds = 7;

    public static void Run(TextWriter output, string? published = null)
    {
        string? other = published is null ? null : Path.GetFullPath(Path.Combine(published, Path.GetFileName(typeof(FirstFrameRun).Assembly.Location)));
        if (other is not null && !File.Exists(other)) throw new FileNotFoundException($"no published copy at {other}");
        output.WriteLine($"load average {LoadNote.Text()}");
        var bare = new List<double>();
        var game = new List<double>();
        var ahead = new List<double>();
        for (int i = 0; i < Rounds; i++)
        {
            bare.Add(Child("bare"));
            game.Add(Child("game"));
            if (other is not null) ahead.Add(Child("game", other));
        }
        double a = BattleWaveRun.Median(bare), b = BattleWaveRun.Median(game);
        output.WriteLine($"bare raylib window, first frame: median {a:0} ms ({List(bare)})");
        output.WriteLine($"the game, first splash frame: median {b:0} ms ({List(game)})");
        if (other is not null)
        {
            double c = BattleWaveRun.Median(ahead);
            output.WriteLine($"the published game (ahead of time), first splash frame: median {c:0} ms ({List(ahead)}); ratio to the bare window {c / a:0.00}");
        }
        output.WriteLine($"ratio {b / a:0.00}; load average {LoadNote.Text()}");
    }

    private static string List(List<double> values) => string.Join(", ", values.Select(v => v.ToString("0", CultureInfo.InvariantCulture)));

    /// <param name="assembly">the program to start (null: this one)</param>
    private static double Child(string side, string? assembly = null)
    {
        var self = Environment.ProcessPath!;
        bool host = !self.EndsWith("Quiver.Benchmarks", StringComparison.Ordinal);
        var info = new ProcessStartInfo(assembly is null || host ? self : "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        if (host || assembly is not null) info.ArgumentList.Add(assembly ?? typeof(FirstFrameRun).Assembly.Location);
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
            // as the app boots: the scene compiles on a worker while the window opens
            var loading = store.LoadInBackground<Template>("scene/Game");
            using var window = new WindowHost(store);
            var root = (loading.Result ?? throw new InvalidOperationException("scene/Game is missing")).Instantiate();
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
