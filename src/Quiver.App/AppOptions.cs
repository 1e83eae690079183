using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using Quiver.Platform;

namespace Quiver.App;

/// <summary>
/// None is the zero value, so options without a battle flag hold it, and the combination checks
/// read it as no battle asked for.
/// </summary>
public enum BattleStart { None, Day, Endless }

/// <summary>The command line of Quiver.App, parsed by System.CommandLine; the rules between options are checked after it.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Ends a run that has no window to close: --headless alone gives a FrameLimit of 600, while
    /// --headless --frames 50 gives 50.
    /// </summary>
    public const int DefaultHeadlessFrames = 600;
    /// <summary>
    /// Also sets the length of a screenshot run without --frames: --screenshot a.png gives a
    /// FrameLimit of 60, and adding --at-frame 90 makes it 90.
    /// </summary>
    public const int DefaultScreenshotFrame = 60;

    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int ScreenshotFrame { get; private set; } = DefaultScreenshotFrame;
    public string? Scene { get; private set; }

    /// <summary>The screen a scripted tour stops at; null for none.</summary>
    public string? Tour { get; private set; }

    /// <summary>The system language to report to the game; null keeps the platform's.</summary>
    public string? Language { get; private set; }

    /// <summary>Enter the battle right after the boot: the day's battle, or endless mode.</summary>
    public BattleStart Battle { get; private set; }

    /// <summary>--day-light: the day position the day light is held at; null lets the day run.</summary>
    public float? DayLight { get; private set; }

    /// <summary>--rain: the weather comes on as the battle starts.</summary>
    public bool Rain { get; private set; }

    /// <summary>A stand-in archer plays the battle (demonstrations, the screenshot check).</summary>
    public bool AutoPlay { get; private set; }

    /// <summary>--use: the arrow or tool id the stand-in archer plays with; 0 for the player's own arrow.</summary>
    public int UseId { get; private set; }

    /// <summary>Print the frame-time breakdown while running.</summary>
    public bool FrameStats { get; private set; }

    /// <summary>The window's multisampling setting.</summary>
    public Multisampling Multisampling { get; private set; }

    /// <summary>--env: the build environment the boot state sees; every one but the distribution keeps the cheats on.</summary>
    public Constants.EEnviroment Environment { get; private set; } = Constants.EEnviroment.eDist;

    /// <summary>--debug-overlay: the guide lines of the scene's gizmo components are drawn from the start.</summary>
    public bool DebugOverlay { get; private set; }

    /// <summary>The frame limit of the run; 0 runs until the window closes or the game quits.</summary>
    public int FrameLimit => Frames ?? (Headless ? DefaultHeadlessFrames : ScreenshotPath is not null ? ScreenshotFrame : 0);

    /// <summary>
    /// Parses <paramref name="args"/>: prints the help or the version to <paramref name="output"/> (exit 0), or
    /// the first fault and where to look to <paramref name="error"/> (exit 2), or hands the options to
    /// <paramref name="run"/> and returns its exit code.
    /// </summary>
    public static int Invoke(string[] args, Func<AppOptions, int> run, TextWriter output, TextWriter error)
    {
        var grammar = new Grammar();
        var result = grammar.Root.Parse(args, Grammar.Parsing);
        if (result.Errors.Count > 0) return Refuse(result.Errors[0].Message, error);
        // --help or --version: the root itself has no action
        if (result.Action is not null) return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        var options = grammar.Read(result);
        return options.Rules() is { } fault ? Refuse(fault, error) : run(options);
    }

    /// <summary>Parses without running: false with the first fault for a bad command line (or one that asks for help or the version).</summary>
    public static bool TryParse(string[] args, out AppOptions options, out string error)
    {
        var grammar = new Grammar();
        var result = grammar.Root.Parse(args, Grammar.Parsing);
        options = new AppOptions();
        error = result.Errors.Count > 0 ? result.Errors[0].Message : result.Action is not null ? "asks for the help or the version" : "";
        if (error.Length > 0) return false;
        options = grammar.Read(result);
        error = options.Rules() ?? "";
        return error.Length == 0;
    }

    private static readonly string[] HelpArgs = { "--help" };

    /// <summary>The help of the app, as --help prints it.</summary>
    public static string Help()
    {
        var text = new StringWriter();
        new Grammar().Root.Parse(HelpArgs, Grammar.Parsing).Invoke(new InvocationConfiguration { Output = text });
        return text.ToString();
    }

    private static int Refuse(string fault, TextWriter error)
    {
        error.WriteLine(fault);
        error.WriteLine($"Run '{Grammar.Name} --help' for the options.");
        return 2;
    }

    /// <summary>Which options need or exclude which; null when the options go together.</summary>
    private string? Rules()
    {
        if (mBothStarts) return "--battle and --endless exclude each other";
        if (Headless && ScreenshotPath is not null) return "--screenshot needs the window; leave out --headless";
        if (Battle != BattleStart.None && Scene is not null)
            return (Battle == BattleStart.Day ? "--battle" : "--endless") + " runs the game scene; leave out --scene";
        if (Tour is not null && (Scene is not null || Battle != BattleStart.None))
            return "--tour plays the game scene from its start; leave out --scene, --battle and --endless";
        if (AutoPlay && Battle == BattleStart.None) return "--autoplay needs --battle or --endless";
        if (UseId != 0 && !AutoPlay) return "--use needs --autoplay";
        if (DayLight is not null && Battle != BattleStart.Day) return "--day-light needs --battle";
        if (Rain && Battle == BattleStart.None) return "--rain needs --battle or --endless";
        if (mAtFrameGiven && ScreenshotPath is null) return "--at-frame needs --screenshot PATH";
        if (ScreenshotPath is not null && Frames is int f && f < ScreenshotFrame)
            return $"--at-frame {ScreenshotFrame} comes after the last frame (--frames {f})";
        // refused before the run, not after its frames
        if (ScreenshotPath is { } shot && Path.GetDirectoryName(Path.GetFullPath(shot)) is { } folder && !Directory.Exists(folder))
            return $"--screenshot {shot}: the folder \"{folder}\" does not exist";
        return null;
    }

    private bool mAtFrameGiven, mBothStarts;

    /// <summary>--version: the app's own version (with the commit it was built from), whichever process hosts it.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            var assembly = typeof(AppOptions).Assembly;
            parseResult.InvocationConfiguration.Output.WriteLine(
                assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? assembly.GetName().Version?.ToString());
            return 0;
        }
    }

    /// <summary>The options and how each value is read; the messages name the option and the value given.</summary>
    private sealed class Grammar
    {
        public const string Name = "Quiver.App";

        // "@file" stays an ordinary value: the app reads no response files
        public static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

        // a command of its own name rather than a RootCommand, which names itself after the hosting process
        public readonly Command Root = new(Name, "Quiver, a 3D archery game. With no options it opens the game in a 1280 x 720 window.")
        {
            new HelpOption(),
            new VersionOption { Action = new PrintVersion() },
        };

        private readonly Option<bool> mHeadless = Flag("--headless", "run without a window (default 600 frames)");
        private readonly Option<int?> mFrames = Count("--frames", "N", "stop after N frames");
        private readonly Option<string?> mScreenshot = Text("--screenshot", "PATH", "write a PNG of frame --at-frame (default 60) and stop there unless --frames is given");
        private readonly Option<int?> mAtFrame = Count("--at-frame", "N", "with --screenshot: the frame to write (default 60)");
        private readonly Option<string?> mScene = Text("--scene", "NAME", "run the scene template scene/NAME (\"viewer\") in place of the game");
        private readonly Option<bool> mBattle = Flag("--battle", "boot the game straight into the battle of the player's day");
        private readonly Option<bool> mEndless = Flag("--endless", "boot the game straight into an endless battle");
        private readonly Option<bool> mAutoPlay = Flag("--autoplay", "with --battle or --endless: a stand-in archer clicks at the nearest zombie");
        private readonly Option<int?> mUse = Count("--use", "ID", "with --autoplay: the archer shoots arrow ID, or uses tool ID at frame 200 and every 8 s after");
        private readonly Option<float?> mDayLight = Value<float?>("--day-light", "F", "with --battle: hold the day light at F (0 morning to 1 night) of the day and keep the weather away (unless --rain), for pictures",
            (text, fault) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0f && v <= 1f
                ? v : fault($"--day-light needs a number from 0 to 1, not \"{text}\""));
        private readonly Option<bool> mRain = Flag("--rain", "with --battle or --endless: bring the rain on as the battle starts");
        private readonly Option<string?> mTour = Value<string?>("--tour", "STOP", "play the game by script up to one screen and hold it there: " + ScreenTourStops.List,
            (text, fault) => ScreenTourStops.IsKnown(text) ? text : fault($"--tour stops at one of {ScreenTourStops.List}, not \"{text}\""));
        private readonly Option<string?> mLanguage = Text("--language", "NAME", "the system language the game sees (\"English\", \"Chinese\")");
        private readonly Option<bool> mFrameStats = Flag("--frame-stats", "every 120 frames, print where a frame's time went (simulation, animation, collect and sort, GPU submit, swap) and the share of late frames");
        private readonly Option<Multisampling> mMsaa = Value<Multisampling>("--msaa", "auto|on|off", "4x multisampling: auto (default; off under a software GL renderer), on or off",
            (text, fault) => text switch
            {
                "auto" => Multisampling.Auto,
                "on" => Multisampling.On,
                "off" => Multisampling.Off,
                _ => fault($"--msaa is auto, on or off, not \"{text}\""),
            });
        private readonly Option<Constants.EEnviroment?> mEnv = Value<Constants.EEnviroment?>("--env", "debug|release|dist",
            "the build environment: dist (default: cheats off), release or debug (cheats on: the main menu's cheat buttons)",
            (text, fault) => text switch
            {
                "debug" => Constants.EEnviroment.eDebug,
                "release" => Constants.EEnviroment.eRelease,
                "dist" => Constants.EEnviroment.eDist,
                _ => fault($"--env is debug, release or dist, not \"{text}\""),
            });
        private readonly Option<bool> mDebugOverlay = Flag("--debug-overlay", "draw the scenes' guide lines (gizmos) from the start; F3 switches them in the window");

        public Grammar()
        {
            foreach (var o in new Option[] { mHeadless, mFrames, mScreenshot, mAtFrame, mScene, mBattle, mEndless, mAutoPlay, mUse, mDayLight, mRain,
                                              mTour, mLanguage, mFrameStats, mMsaa, mEnv, mDebugOverlay })
                Root.Options.Add(o);
        }

        public AppOptions Read(ParseResult r)
        {
            bool battle = r.GetValue(mBattle), endless = r.GetValue(mEndless);
            var o = new AppOptions
            {
                Headless = r.GetValue(mHeadless),
                Frames = r.GetValue(mFrames),
                ScreenshotPath = r.GetValue(mScreenshot),
                Scene = r.GetValue(mScene),
                AutoPlay = r.GetValue(mAutoPlay),
                UseId = r.GetValue(mUse) ?? 0,
                DayLight = r.GetValue(mDayLight),
                Rain = r.GetValue(mRain),
                Tour = r.GetValue(mTour),
                Language = r.GetValue(mLanguage),
                FrameStats = r.GetValue(mFrameStats),
                Multisampling = r.GetValue(mMsaa),
                Environment = r.GetValue(mEnv) ?? Constants.EEnviroment.eDist,
                DebugOverlay = r.GetValue(mDebugOverlay),
                Battle = battle ? BattleStart.Day : endless ? BattleStart.Endless : BattleStart.None,
                mBothStarts = battle && endless,
            };
            if (r.GetValue(mAtFrame) is int at)
            {
                o.ScreenshotFrame = at;
                o.mAtFrameGiven = true;
            }
            return o;
        }

        private static Option<bool> Flag(string name, string description) => new(name) { Description = description };

        private static Option<int?> Count(string name, string label, string description) =>
            Value<int?>(name, label, description, (text, fault) =>
                int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0
                    ? v : fault($"{name} needs a positive whole number, not \"{text}\""));

        private static Option<string?> Text(string name, string label, string description) =>
            Value<string?>(name, label, description, (text, _) => text);

        /// <summary>
        /// An option with one value read by <paramref name="read"/>, which calls its second argument with a
        /// message to refuse the text. A missing value, or an option name in its place, is "NAME needs a value".
        /// </summary>
        private static Option<T> Value<T>(string name, string label, string description, Func<string, Func<string, T>, T> read)
        {
            var option = new Option<T>(name) { Description = description, HelpName = label, Arity = ArgumentArity.ZeroOrOne };
            option.CustomParser = result =>
            {
                T Fault(string message)
                {
                    result.AddError(message);
                    return default!;
                }
                if (result.Tokens.Count == 0 || result.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
                    return Fault($"{name} needs a value");
                return read(result.Tokens[0].Value, Fault);
            };
            return option;
        }
    }
}
