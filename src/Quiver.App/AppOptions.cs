using Quiver.Platform;

using System.Globalization;

namespace Quiver.App;

public enum BattleStart { None, Day, Endless }

/// <summary>The command line of Quiver.App.</summary>
public sealed class AppOptions
{
    public static readonly string Usage =
        "usage: Quiver.App [--headless] [--frames N] [--screenshot PATH [--at-frame N]] [--scene NAME] [--battle | --endless] [--autoplay [--use ID]] [--day-light F] [--rain] [--tour STOP] [--language NAME] [--frame-stats] [--msaa auto|on|off] [--help]\n" +
        "  --headless         run without a window (default 600 frames)\n" +
        "  --frames N         stop after N frames\n" +
        "  --screenshot PATH  write a PNG of frame --at-frame (default 60) and stop there unless --frames is given\n" +
        "  --scene NAME       run the scene template scene/NAME (\"viewer\") in place of the game\n" +
        "  --battle           boot the game straight into the battle of the player's day\n" +
        "  --endless          boot the game straight into an endless battle\n" +
        "  --autoplay         with --battle or --endless: a stand-in archer clicks at the nearest zombie\n" +
        "  --use ID           with --autoplay: the archer shoots arrow ID, or uses tool ID at frame 200 and every 8 s after\n" +
        "  --day-light F      with --battle: hold the day light at F (0 morning to 1 night) of the day and keep the weather away (unless --rain), for pictures\n" +
        "  --rain             with --battle or --endless: bring the rain on as the battle starts\n" +
        "  --tour STOP        play the game by script up to one screen and hold it there: " + ScreenTourStops.List + "\n" +
        "  --language NAME    the system language the game sees (\"English\", \"Chinese\")\n" +
        "  --frame-stats      every 120 frames, print where a frame's time went (simulation, animation, collect and sort, GPU submit, swap)\n" +
        "  --msaa MODE        4x multisampling: auto (default; off under a software GL renderer), on or off\n" +
        "  --help             print this and exit";

    public const int DefaultHeadlessFrames = 600;
    public const int DefaultScreenshotFrame = 60;

    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int ScreenshotFrame { get; private set; } = DefaultScreenshotFrame;
    public string? Scene { get; private set; }
    /// <summary>--help: print the usage and run nothing.</summary>
    public bool Help { get; private set; }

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

    /// <summary>The frame limit of the run; 0 runs until the window closes or the game quits.</summary>
    public int FrameLimit => Frames ?? (Headless ? DefaultHeadlessFrames : ScreenshotPath is not null ? ScreenshotFrame : 0);

    public static bool TryParse(string[] args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        bool atFrameGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    options.Help = true;
                    return true;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (!TakeCount(args, ref i, a, out int frames, out error)) return false;
                    options.Frames = frames;
                    break;
                case "--at-frame":
                    if (!TakeCount(args, ref i, a, out int at, out error)) return false;
                    options.ScreenshotFrame = at;
                    atFrameGiven = true;
                    break;
                case "--screenshot":
                    if (!TakeText(args, ref i, a, out string path, out error)) return false;
                    options.ScreenshotPath = path;
                    break;
                case "--battle":
                case "--endless":
                    var wanted = a == "--battle" ? BattleStart.Day : BattleStart.Endless;
                    if (options.Battle != BattleStart.None && options.Battle != wanted)
                    {
                        error = "--battle and --endless exclude each other";
                        return false;
                    }
                    options.Battle = wanted;
                    break;
                case "--tour":
                    if (!TakeText(args, ref i, a, out string stop, out error)) return false;
                    if (!ScreenTourStops.IsKnown(stop))
                    {
                        error = $"--tour stops at one of {ScreenTourStops.List}, not \"{stop}\"";
                        return false;
                    }
                    options.Tour = stop;
                    break;
                case "--language":
                    if (!TakeText(args, ref i, a, out string lan, out error)) return false;
                    options.Language = lan;
                    break;
                case "--autoplay":
                    options.AutoPlay = true;
                    break;
                case "--use":
                    if (!TakeCount(args, ref i, a, out int use, out error)) return false;
                    options.UseId = use;
                    break;
                case "--day-light":
                    if (!TakeText(args, ref i, a, out string day, out error)) return false;
                    if (!float.TryParse(day, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= 0f && v <= 1f))
                    {
                        error = $"--day-light needs a number from 0 to 1, not \"{day}\"";
                        return false;
                    }
                    options.DayLight = v;
                    break;
                case "--rain":
                    options.Rain = true;
                    break;
                case "--msaa":
                    if (!TakeText(args, ref i, a, out string msaa, out error)) return false;
                    if (!(msaa is "auto" or "on" or "off"))
                    {
                        error = $"--msaa is auto, on or off, not \"{msaa}\"";
                        return false;
                    }
                    options.Multisampling = msaa == "on" ? Multisampling.On : msaa == "off" ? Multisampling.Off : Multisampling.Auto;
                    break;
                case "--frame-stats":
                    options.FrameStats = true;
                    break;
                case "--scene":
                    if (!TakeText(args, ref i, a, out string scene, out error)) return false;
                    options.Scene = scene;
                    break;
                default:
                    error = $"unknown argument \"{a}\"";
                    return false;
            }
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window; leave out --headless";
            return false;
        }
        if (options.Battle != BattleStart.None && options.Scene is not null)
        {
            error = (options.Battle == BattleStart.Day ? "--battle" : "--endless") + " runs the game scene; leave out --scene";
            return false;
        }
        if (options.Tour is not null && (options.Scene is not null || options.Battle != BattleStart.None))
        {
            error = "--tour plays the game scene from its start; leave out --scene, --battle and --endless";
            return false;
        }
        if (options.AutoPlay && options.Battle == BattleStart.None)
        {
            error = "--autoplay needs --battle or --endless";
            return false;
        }
        if (options.UseId != 0 && !options.AutoPlay)
        {
            error = "--use needs --autoplay";
            return false;
        }
        if (options.DayLight is not null && options.Battle != BattleStart.Day)
        {
            error = "--day-light needs --battle";
            return false;
        }
        if (options.Rain && options.Battle == BattleStart.None)
        {
            error = "--rain needs --battle or --endless";
            return false;
        }
        if (atFrameGiven && options.ScreenshotPath is null)
        {
            error = "--at-frame needs --screenshot PATH";
            return false;
        }
        if (options.ScreenshotPath is not null && options.Frames is int f && f < options.ScreenshotFrame)
        {
            error = $"--at-frame {options.ScreenshotFrame} comes after the last frame (--frames {f})";
            return false;
        }
        // refused before the run, not after its frames
        if (options.ScreenshotPath is { } shot && Path.GetDirectoryName(Path.GetFullPath(shot)) is { } folder && !Directory.Exists(folder))
        {
            error = $"--screenshot {shot}: the folder \"{folder}\" does not exist";
            return false;
        }
        return true;
    }

    private static bool TakeCount(string[] args, ref int i, string flag, out int value, out string error)
    {
        value = 0;
        if (!TakeText(args, ref i, flag, out string text, out error)) return false;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value <= 0)
        {
            error = $"{flag} needs a positive whole number, not \"{text}\"";
            return false;
        }
        return true;
    }

    private static bool TakeText(string[] args, ref int i, string flag, out string value, out string error)
    {
        value = "";
        error = "";
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{flag} needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }
}
