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
    public void GoodCommandLines(string args, bool headless, int limit, int? shotFrame, string? scene)
    {
        Assert.True(AppOptions.TryParse(Split(args), out var o, out var error), error);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(limit, o.FrameLimit);
        Assert.Equal(shotFrame is null ? null : "shot.png", o.ScreenshotPath);
        if (shotFrame is int f) Assert.Equal(f, o.ScreenshotFrame);
        Assert.Equal(scene, o.Scene);
    }

    [Theory]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs the window; leave out --headless")]
    [InlineData("--at-frame 5", "--at-frame needs --screenshot PATH")]
    [InlineData("--screenshot shot.png --at-frame 50 --frames 10", "--at-frame 50 comes after the last frame (--frames 10)")]
    [InlineData("--frames 0", "--frames needs a positive whole number, not \"0\"")]
    [InlineData("--frames -3", "--frames needs a positive whole number, not \"-3\"")]
    [InlineData("--frames 1e3", "--frames needs a positive whole number, not \"1e3\"")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--screenshot --headless", "--screenshot needs a value")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--fast", "unknown argument \"--fast\"")]
    [InlineData("--battle --endless", "--battle and --endless exclude each other")]
    [InlineData("--battle --scene viewer", "--battle runs the game scene; leave out --scene")]
    [InlineData("--tour lobby", "--tour stops at one of splash, guide, menu, menu-bubble, settings, coins, video, offline, battle, pause, revive, result, giveup, gameover, arrows-locked, arrows-unlockable, arrows-upgradable, arrows-top, not \"lobby\"")]
    [InlineData("--tour menu --battle", "--tour plays the game scene from its start; leave out --scene, --battle and --endless")]
    [InlineData("--screenshot /no-such-folder-q/shot.png", "--screenshot /no-such-folder-q/shot.png: the folder \"/no-such-folder-q\" does not exist")]
    [InlineData("--autoplay", "--autoplay needs --battle or --endless")]
    [InlineData("--msaa 8x", "--msaa is auto, on or off, not \"8x\"")]
    public void BadCommandLinesSayWhatIsWrong(string args, string expected)
    {
        Assert.False(AppOptions.TryParse(Split(args), out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void ABadOptionExitsWithTwoBeforeAnythingOpens() =>
        Assert.Equal(2, Program.Main(new[] { "--frames", "many" }));

    [Theory]
    [InlineData("--help")]
    [InlineData("--headless -h")]
    public void HelpPrintsTheUsageAndExitsWithZero(string args)
    {
        var old = Console.Out;
        var text = new StringWriter();
        Console.SetOut(text);
        try { Assert.Equal(0, Program.Main(Split(args))); }
        finally { Console.SetOut(old); }
        Assert.Equal(AppOptions.Usage + Environment.NewLine, text.ToString());
    }

    [Theory]
    [InlineData("", Multisampling.Auto, false)]
    [InlineData("--msaa on --frame-stats", Multisampling.On, true)]
    [InlineData("--headless --msaa off", Multisampling.Off, false)]
    public void MultisamplingAndFrameStats(string args, Multisampling msaa, bool stats)
    {
        Assert.True(AppOptions.TryParse(Split(args), out var o, out var error), error);
        Assert.Equal(msaa, o.Multisampling);
        Assert.Equal(stats, o.FrameStats);
    }

    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);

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

    [Theory]
    [InlineData("--tour result --language Chinese --screenshot r.png --at-frame 100", "result", "Chinese")]
    [InlineData("--language English", null, "English")]
    public void TheScreenTourAndTheLanguage(string args, string? tour, string? language)
    {
        Assert.True(AppOptions.TryParse(Split(args), out var o, out var error), error);
        Assert.Equal((tour, language), (o.Tour, o.Language));
    }
}
