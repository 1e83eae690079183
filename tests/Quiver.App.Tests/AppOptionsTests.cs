/*
 * Checks the command line at two levels: AppOptions.TryParse for the values read from accepted
 * lines, and Program.Run for the exit code and the printed text. Each row holds a whole command
 * line as one string, which Split cuts at spaces, so no argument here can contain a space itself.
 * The expected exit codes are 0 for help and version, 1 for a scene that cannot be loaded and 2
 * for a faulty command line.
 */
using Quiver.Platform;

namespace Quiver.App.Tests;

public sealed class AppOptionsTests
{
    // arguments -> headless, frame limit (0: until the window closes), screenshot frame, scene
    [Theory]
    [InlineData("", false, 0, null, null)]
    [InlineData("--headless", true, 600, null, null)]
    [InlineData("--headless --frames 30", true, 30, null, null)]
    [InlineData("--frames 30", false, 30, null, null)]
    [InlineData("--screenshot shot.png", false, 60, 60, null)]              // stops at the screenshot
    [InlineData("--screenshot shot.png --at-frame 10", false, 10, 10, null)]
    [InlineData("--scene viewer --frames 300 --screenshot shot.png --at-frame 240", false, 300, 240, "viewer")]
    [InlineData("--screenshot shot.png --at-frame 300 --frames 300", false, 300, 300, null)]
    [InlineData("--headless --frames=30", true, 30, null, null)]
    [InlineData("--scene=viewer --screenshot=shot.png --at-frame=240 --frames=300", false, 300, 240, "viewer")]
    public void GoodCommandLines(string args, bool headless, int limit, int? shotFrame, string? scene)
    {
        // The parser's error is passed as the assertion message, so a line refused by mistake
        // shows its reason in the test result.
        Assert.True(AppOptions.TryParse(Split(args), out var o, out var error), error);
        Assert.Equal(headless, o.Headless);
        // An explicit --frames wins. Without it a screenshot run ends at its screenshot frame (60,
        // or 10 with "--at-frame 10"), a headless run ends at 600 and a plain window run has limit
        // 0.
        Assert.Equal(limit, o.FrameLimit);
        // The rows with a screenshot all name shot.png, so the expected path follows from whether
        // the row gives a frame.
        Assert.Equal(shotFrame is null ? null : "shot.png", o.ScreenshotPath);
        // Rows without a screenshot say nothing about ScreenshotFrame, so it is left unchecked
        // there.
        if (shotFrame is int f) Assert.Equal(f, o.ScreenshotFrame);
        Assert.Equal(scene, o.Scene);
    }

    // the command line -> the exit code and the first line it prints (to standard error for a fault, else to standard output)
    [Theory]
    [InlineData("--help", 0, "Description:")]
    [InlineData("--headless -h", 0, "Description:")]
    [InlineData("--help --frames 0", 0, "Description:")]
    [InlineData("--version", 0, "1.")]
    [InlineData("--headless --frames 1 --scene no-such-scene", 1, "the scene template \"scene/no-such-scene\" is missing or broken in ")]
    [InlineData("--headless --screenshot shot.png", 2, "--screenshot needs the window; leave out --headless")]
    [InlineData("--at-frame 5", 2, "--at-frame needs --screenshot PATH")]
    [InlineData("--screenshot shot.png --at-frame 50 --frames 10", 2, "--at-frame 50 comes after the last frame (--frames 10)")]
    [InlineData("--frames 0", 2, "--frames needs a positive whole number, not \"0\"")]
    [InlineData("--frames=-3", 2, "--frames needs a positive whole number, not \"-3\"")]
    [InlineData("--frames 1e3", 2, "--frames needs a positive whole number, not \"1e3\"")]
    [InlineData("--frames many", 2, "--frames needs a positive whole number, not \"many\"")]
    [InlineData("--frames", 2, "--frames needs a value")]
    [InlineData("--frames=", 2, "--frames needs a value")]
    [InlineData("--screenshot --headless", 2, "--screenshot needs a value")]
    [InlineData("--scene", 2, "--scene needs a value")]
    [InlineData("--fast", 2, "Unrecognized command or argument '--fast'.")]
    [InlineData("--headless 30", 2, "Unrecognized command or argument '30'.")]
    [InlineData("--frames 1 --frames 2", 2, "Option '--frames' expects a single argument but 2 were provided.")]
    [InlineData("--version --headless", 2, "--version option cannot be combined with other arguments.")]
    [InlineData("--battle --endless", 2, "--battle and --endless exclude each other")]
    [InlineData("--battle --scene viewer", 2, "--battle runs the game scene; leave out --scene")]
    [InlineData("--tour lobby", 2, "--tour stops at one of splash, guide, menu, menu-bubble, settings, coins, video, offline, battle, pause, revive, result, giveup, gameover, arrows-locked, arrows-unlockable, arrows-upgradable, arrows-top, blurred, not \"lobby\"")]
    [InlineData("--tour menu --battle", 2, "--tour plays the game scene from its start; leave out --scene, --battle and --endless")]
    [InlineData("--screenshot /no-such-folder-q/shot.png", 2, "--screenshot /no-such-folder-q/shot.png: the folder \"/no-such-folder-q\" does not exist")]
    [InlineData("--autoplay", 2, "--autoplay needs --battle or --endless")]
    [InlineData("--battle --use 101", 2, "--use needs --autoplay")]
    [InlineData("--endless --day-light 0.5", 2, "--day-light needs --battle")]
    [InlineData("--battle --day-light 2", 2, "--day-light needs a number from 0 to 1, not \"2\"")]
    [InlineData("--rain", 2, "--rain needs --battle or --endless")]
    [InlineData("--msaa 8x", 2, "--msaa is auto, on or off, not \"8x\"")]
    public void CommandLinesExitWithTheirCodeAndFirstLine(string args, int code, string firstLine)
    {
        // Two writers keep the streams apart, so text sent to the wrong one makes the test fail.
        var (output, error) = (new StringWriter(), new StringWriter());
        // Help wins over a fault beside it: "--help --frames 0" exits with 0, though "--frames 0"
        // alone exits with 2. Version does not: "--version --headless" is a fault. An option name
        // is not taken as a value either, so "--screenshot --headless" lacks its value, while
        // "--frames=-3" does pass "-3" on to the number check.
        Assert.Equal(code, Program.Run(Split(args), output, error));
        // Text that ends with a line break leaves an empty last element here, which is the ""
        // expected after the hint line below.
        var lines = (code == 0 ? output : error).ToString().Split(Environment.NewLine);
        // Only the start is compared, because some rows end where the text begins to vary: the
        // version after "1." and the folder after "missing or broken in".
        Assert.StartsWith(firstLine, lines[0]);
        if (code == 2)
        {
            // the fault and where to look, nothing more
            Assert.Equal(new[] { "Run 'Quiver.App --help' for the options.", "" }, lines[1..]);
            // A refused command line must leave standard output empty, so a script reading it gets
            // no stray text.
            Assert.Equal("", output.ToString());
        }
        // Exit code 1 falls under neither check: for the missing scene only the code and the first
        // error line are fixed.
        if (code == 0) Assert.Equal("", error.ToString());
    }

    /// <summary>
    /// The option list is kept by hand. A new option is checked only once it is added here, spelled
    /// with its value as the help prints it.
    /// </summary>
    [Fact]
    public void TheHelpListsEveryOption()
    {
        var help = AppOptions.Help();
        // Each option is looked for with two spaces before it and one after it, so a longer option
        // that merely starts the same, or a mention after a single space in a sentence, does not
        // count.
        foreach (var option in new[] { "--headless", "--frames <N>", "--screenshot <PATH>", "--at-frame <N>", "--scene <NAME>", "--battle", "--endless",
                                       "--autoplay", "--use <ID>", "--day-light <F>", "--rain", "--tour <STOP>", "--language <NAME>", "--frame-stats",
                                       "--msaa <auto|on|off>", "-?, -h, --help", "--version" })
            Assert.Contains("  " + option + " ", help);
        Assert.Contains("Quiver.App [options]", help);
    }

    /// <summary>
    /// With no arguments multisampling is Auto and the frame statistics are off. The rows also
    /// cover both ways to give a value, "--msaa on" and "--msaa=off", and show that --msaa is
    /// accepted together with --headless.
    /// </summary>
    [Theory]
    [InlineData("", Multisampling.Auto, false)]
    [InlineData("--msaa on --frame-stats", Multisampling.On, true)]
    [InlineData("--msaa=off --frame-stats", Multisampling.Off, true)]
    [InlineData("--headless --msaa off", Multisampling.Off, false)]
    public void MultisamplingAndFrameStats(string args, Multisampling msaa, bool stats)
    {
        Assert.True(AppOptions.TryParse(Split(args), out var o, out var error), error);
        Assert.Equal(msaa, o.Multisampling);
        Assert.Equal(stats, o.FrameStats);
    }

    /// <summary>
    /// Dropping empty entries turns "" into an array of no arguments; a plain split would give one
    /// empty argument instead. It also lets a row contain double spaces.
    /// </summary>
    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The two flags become one BattleStart value, None without either. A repeated flag is
    /// harmless, as "--battle --battle" still gives Day, whereas a repeated option with a value,
    /// such as "--frames 1 --frames 2", is refused in the exit code test.
    /// </summary>
    [Theory]
    [InlineData("", BattleStart.None)]
    [InlineData("--battle", BattleStart.Day)]
    [InlineData("--endless --frames 100", BattleStart.Endless)]
    [InlineData("--battle --battle", BattleStart.Day)]
    public void TheBattleStart(string args, BattleStart start)
    {
        Assert.True(AppOptions.TryParse(Split(args), out var o, out var error), error);
        Assert.Equal(start, o.Battle);
    }

    /// <summary>
    /// Both values come back as the text that was typed, and as null when the option is absent:
    /// "--language English" leaves Tour null.
    /// </summary>
    [Theory]
    [InlineData("--tour result --language Chinese --screenshot r.png --at-frame 100", "result", "Chinese")]
    [InlineData("--language English", null, "English")]
    [InlineData("--tour=arrows-top --language=Chinese", "arrows-top", "Chinese")]
    public void TheScreenTourAndTheLanguage(string args, string? tour, string? language)
    {
        Assert.True(AppOptions.TryParse(Split(args), out var o, out var error), error);
        // Comparing the pair in one assertion shows both values when either is wrong.
        Assert.Equal((tour, language), (o.Tour, o.Language));
    }
}
