/*
 * Compiles sound recipes to WAV files and checks the sound itself, the caching and the error
 * reports. ShippedSounds renders the repository's recipes once into a temporary folder, and
 * several tests read its context and clips. The caching test compiles again into that same folder
 * and relies on the files the fixture left there. Tests that change or break recipes use temporary
 * folders of their own, so the shared output stays as it was built.
 */
using Quiver.Content;
using Quiver.Content.Audio;
using Quiver.Platform;

namespace Quiver.Content.Tests.Audio;

/// <summary>Renders the shipped recipes once for the whole class; the build output lands in a temp folder.</summary>
public sealed class ShippedSounds : IDisposable
{
    public ShippedSounds()
    {
        // Climbs from the test binaries to the folder that holds Quiver.slnx. GetDirectoryName
        // gives null at the drive root, which ends the search with an exception rather than an
        // endless loop.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Quiver.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("repository root");
        Source = Path.Combine(dir, "content");
        // A new, empty folder means no earlier output can be reused, so the first compile has to
        // render each recipe.
        Output = Directory.CreateTempSubdirectory("quiver-sounds").FullName;
        Context = new ContentBuildContext(Source, Output);
        Compiler.Compile(Context);
    }

    public string Source { get; }
    public string Output { get; }
    public ContentBuildContext Context { get; }
    /// <summary>
    /// The initialiser runs before the constructor body, so the compiler exists when Compile is
    /// called there. It is kept so that tests can read its counters.
    /// </summary>
    public SoundCompiler Compiler { get; } = new();

    /// <summary>
    /// Takes a path relative to the output folder, in the form Outputs lists it.
    /// </summary>
    public AudioClip Load(string path) => WavReader.Read(File.ReadAllBytes(Path.Combine(Output, path)), path);

    /// <summary>
    /// Runs after the last test of the class, so clips can be loaded from disk until then.
    /// </summary>
    public void Dispose() => Directory.Delete(Output, recursive: true);
}

public sealed class SoundCompilerTests(ShippedSounds sounds) : IClassFixture<ShippedSounds>
{
    /// <summary>The clip of every row of the authored sound table, in the folder its category gives (6 music, 2 interface, the rest common).</summary>
    private IEnumerable<string> TableClips()
    {
        // Columns are found by header name, so they may move within the table. A row with Category
        // 2 and filename "click" gives "sfx/ui/click"; the caller adds ".wav".
        var csv = File.ReadAllLines(Path.Combine(sounds.Source, "tables", "tSound.csv"));
        var head = csv[0].Split(',');
        int file = Array.IndexOf(head, "filename"), category = Array.IndexOf(head, "Category");
        Assert.True(file >= 0 && category >= 0, "tSound.csv lost its filename or Category column");
        for (int i = 1; i < csv.Length; i++)
        {
            if (csv[i].Trim().Length == 0) continue;
            var cells = csv[i].Split(',');
            string folder = cells[category].Trim() switch { "6" => "music/", "2" => "sfx/ui/", _ => "sfx/common/" };
            yield return folder + cells[file].Trim();
        }
    }

    /// <summary>
    /// Written just as in Outputs, extension included, because the level test looks its paths up
    /// here to choose between the seam check and the click check.
    /// </summary>
    private static readonly HashSet<string> MusicLoops = new()
    {
        "music/menubgm.wav", "music/battlebgm.wav", "music/battlebgm1.wav", "music/battlebgm2.wav",
        "music/battlebgm3.wav", "music/battlebgm_cow.wav", "music/battlebgm_boss.wav",
    };

    [Fact]
    public void EveryRecipeBuildsWithoutErrors()
    {
        Assert.Empty(sounds.Context.Errors);
        // Equal counts show that each output was rendered in this run and none came from a cache.
        Assert.Equal(sounds.Compiler.Rendered, sounds.Context.Outputs.Count);
        var clips = TableClips().ToList();
        // Guards against a table reader that yields nothing, which would let the loop below pass
        // untested. The number must change along with the table's rows.
        Assert.Equal(26, clips.Count);
        foreach (var path in clips)
            Assert.True(sounds.Context.Outputs.Contains(path + ".wav"), $"the sound table names {path}, which no recipe makes");
    }

    /// <summary>Level checks a listener would make: loud enough, never clipped, no DC, no click at the ends or the seam.</summary>
    [Fact]
    public void EveryClipIsCleanlyLevelled()
    {
        foreach (var path in sounds.Context.Outputs)
        {
            var clip = sounds.Load(path);
            var s = clip.Samples;
            int peak = 0, clipped = 0;
            double sum = 0;
            foreach (var v in s)
            {
                // Widened to int first, because Math.Abs throws on the 16-bit value -32768, which
                // has no positive counterpart.
                int a = Math.Abs((int)v);
                peak = Math.Max(peak, a);
                if (a >= 32767) clipped++;
                sum += v;
            }
            // In sample values the peak must lie between about 16384 and 32439.
            Assert.True(peak / 32767.0 is > 0.5 and < 0.99, $"{path}: peak {peak / 32767.0:0.00}");
            Assert.True(clipped == 0, $"{path}: {clipped} clipped samples");
            // The mean of a clip without offset is near zero; 0.002 of full scale is about 65
            // sample steps.
            Assert.True(Math.Abs(sum / s.Length / 32767.0) < 0.002, $"{path}: DC offset {sum / s.Length / 32767.0:0.0000}");
            int ch = clip.channels;
            for (int c = 0; c < ch; c++)
            {
                // Channels are interleaved, so each has its own first and last sample. In a stereo
                // clip of 8 samples, channel 1 starts at index 1 and ends at 8 - 2 + 1 = 7.
                float first = s[c] / 32767f, last = s[s.Length - ch + c] / 32767f;
                // A loop jumps from its last sample back to its first, so the two need to be close
                // to each other but not to zero. A clip played once starts from and returns to
                // silence, so both ends must be near zero.
                if (MusicLoops.Contains(path) || path.EndsWith("SFX_Wind.wav", StringComparison.Ordinal))
                    Assert.True(MathF.Abs(first - last) < 0.15f, $"{path}: the loop seam jumps by {MathF.Abs(first - last):0.00}");
                else
                    Assert.True(MathF.Abs(first) < 0.01f && MathF.Abs(last) < 0.01f, $"{path}: starts or ends with a click");
            }
        }
    }

    [Fact]
    public void MusicLoopsAreLongStereoAndBusy()
    {
        foreach (var path in MusicLoops)
        {
            var clip = sounds.Load(path);
            Assert.True(clip.length >= 30f, $"{path}: {clip.length:0.0} s");
            Assert.Equal(2, clip.channels);
            // no stretch of a second is near silence: the loop keeps playing throughout
            int second = clip.frequency * 2;
            // Steps through whole seconds, each frequency * 2 samples long for the two channels.
            // At 44100 Hz that is 88200 samples. A remainder shorter than a second is not
            // measured.
            for (int start = 0; start + second <= clip.Samples.Length; start += second)
            {
                double rms = 0;
                for (int i = start; i < start + second; i++) rms += clip.Samples[i] * (double)clip.Samples[i];
                // The root of the mean square, scaled to 0..1; the limit of 0.03 is about 983 in
                // sample values.
                rms = Math.Sqrt(rms / second) / 32767.0;
                Assert.True(rms > 0.03, $"{path}: quiet second at {start / second} s (rms {rms:0.000})");
            }
        }
    }

    [Fact]
    public void UnchangedRecipesAreNotSynthesisedAgain()
    {
        // Same source and output as the fixture but a new compiler, so the reuse cannot come from
        // fields of the first one.
        var again = new ContentBuildContext(sounds.Source, sounds.Output);
        var compiler = new SoundCompiler();
        compiler.Compile(again);
        Assert.Equal(0, compiler.Rendered);
        Assert.Equal(sounds.Context.Outputs.Count, compiler.Cached);
        // Cached clips must still be listed as outputs. Both lists are sorted because their order
        // is not what is tested.
        Assert.Equal(sounds.Context.Outputs.OrderBy(p => p), again.Outputs.OrderBy(p => p));
    }

    [Fact]
    public void AChangedRecipeIsMadeAgainAndTheSameRecipeGivesTheSameBytes()
    {
        var src = Directory.CreateTempSubdirectory("quiver-recipes").FullName;
        var outDir = Directory.CreateTempSubdirectory("quiver-recipes-out").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(src, "sounds", "sfx", "ui"));
            var recipe = Path.Combine(src, "sounds", "sfx", "ui", "beep.json");
            File.WriteAllText(recipe, """{ "layers": [ { "wave": "square", "freq": 880, "env": [[0, 0], [0.01, 1], [0.2, 0]] } ] }""");
            // One compiler serves the three builds. The counts of (1, 0) after the second build
            // show that Compile starts its counters afresh, since a running total would be 2.
            var c = new SoundCompiler();
            c.Compile(new ContentBuildContext(src, outDir));
            var first = File.ReadAllBytes(Path.Combine(outDir, "sfx/ui/beep.wav"));
            Assert.Equal(1, c.Rendered);

            File.WriteAllText(recipe, """{ "layers": [ { "wave": "square", "freq": 660, "env": [[0, 0], [0.01, 1], [0.2, 0]] } ] }""");
            c.Compile(new ContentBuildContext(src, outDir));
            Assert.Equal((1, 0), (c.Rendered, c.Cached));
            Assert.NotEqual(first, File.ReadAllBytes(Path.Combine(outDir, "sfx/ui/beep.wav")));

            // Restores the first recipe and deletes the clip, so the bytes compared below must
            // come from a new synthesis. Equal bytes then show that rendering is repeatable.
            File.WriteAllText(recipe, """{ "layers": [ { "wave": "square", "freq": 880, "env": [[0, 0], [0.01, 1], [0.2, 0]] } ] }""");
            File.Delete(Path.Combine(outDir, "sfx/ui/beep.wav"));
            c.Compile(new ContentBuildContext(src, outDir));
            Assert.Equal(first, File.ReadAllBytes(Path.Combine(outDir, "sfx/ui/beep.wav")));
        }
        finally
        {
            Directory.Delete(src, true);
            Directory.Delete(outDir, true);
        }
    }

    [Theory]
    [InlineData("{ \"layers\": [ { \"wave\": \"sqare\", \"freq\": 1, \"env\": 1 } ] }", "$.layers[0].wave: \"sqare\" is not one of sine, triangle, square, saw, noise", 0)]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\", \"freq\": 440 } ] }", "$.layers[0].env: an effect layer needs its envelope", 0)]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"env\": [[0.5, 1], [0.1, 0]] } ] }", "$.layers[0].env[1]: time goes back", 0)]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"env\": 1, \"filter\": \"lowpass\" } ] }", "$.layers[0].cutoff: a filter needs its cutoff", 0)]
    [InlineData("{ \"layrs\": [] }", "$.layrs: unknown key", 0)]
    [InlineData("{\n  \"rate\": 22050,\n  \"layers\": [ oops ]\n}", "is an invalid start of a value", 3)]
    [InlineData("{ \"music\": { \"key\": \"H\", \"instruments\": {}, \"parts\": [] } }", "$.music.key: \"H\" is not a note name", 0)]
    [InlineData("{ \"music\": { \"instruments\": { \"a\": { \"layers\": [ { \"wave\": \"sine\" } ] } }, \"parts\": [ { \"instrument\": \"b\" } ] } }", "$.music.parts[0].instrument: no instrument \"b\"", 0)]
    [InlineData("{ \"music\": { \"instruments\": { \"a\": { \"layers\": [ { \"wave\": \"sine\" } ] } }, \"parts\": [ { \"instrument\": \"a\", \"notes\": \"score\", \"score\": \"C5:4 Q5:2\" } ] } }", "\"Q5\" is not a note like C#5", 0)]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\\ud800\", \"freq\": 1, \"env\": 1 } ] }", "$.layers[0].wave: the text holds an escaped lone surrogate", 0)]
    public void BrokenRecipesAreReportedWithTheirFileAndPlace(string json, string message, int line)
    {
        var src = Directory.CreateTempSubdirectory("quiver-bad").FullName;
        var outDir = Directory.CreateTempSubdirectory("quiver-bad-out").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(src, "sounds"));
            File.WriteAllText(Path.Combine(src, "sounds", "bad.json"), json);
            var ctx = new ContentBuildContext(src, outDir);
            new SoundCompiler().Compile(ctx);
            // Exactly one error is expected, so a single mistake must not set off follow-up
            // reports.
            var e = Assert.Single(ctx.Errors);
            Assert.EndsWith("sounds/bad.json", e.File);
            Assert.Contains(message, e.Message);
            Assert.Equal(line, e.Line);
            // A recipe that fails must not be listed as an output.
            Assert.Empty(ctx.Outputs);
        }
        finally
        {
            Directory.Delete(src, true);
            Directory.Delete(outDir, true);
        }
    }

    [Fact]
    public void ABadRecipeFailsAloneAndTheOthersAreStillMade()
    {
        // The bad recipe shares a folder with one good recipe while another sits in a second
        // folder, so an early stop or a skipped folder would show as a missing clip.
        var src = Directory.CreateTempSubdirectory("quiver-bad").FullName;
        var outDir = Directory.CreateTempSubdirectory("quiver-bad-out").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(src, "sounds", "sfx"));
            Directory.CreateDirectory(Path.Combine(src, "sounds", "music"));
            const string Good = "{ \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"env\": [[0, 1], [0.1, 0]] } ] }";
            File.WriteAllText(Path.Combine(src, "sounds", "sfx", "a_hit.json"), Good);
            File.WriteAllText(Path.Combine(src, "sounds", "sfx", "b_bad.json"), "{ \"layers\": [ { \"wave\": \"figure_walk\\ud800\" } ] }");
            File.WriteAllText(Path.Combine(src, "sounds", "music", "c_theme.json"), Good);
            var ctx = new ContentBuildContext(src, outDir);
            new SoundCompiler().Compile(ctx);
            var e = Assert.Single(ctx.Errors);
            Assert.EndsWith("sounds/sfx/b_bad.json", e.File);
            // Ordinal order puts "music/" before "sfx/", which makes the comparison independent of
            // the order of compilation.
            Assert.Equal(new[] { "music/c_theme.wav", "sfx/a_hit.wav" }, ctx.Outputs.Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(src, true);
            Directory.Delete(outDir, true);
        }
    }
}
