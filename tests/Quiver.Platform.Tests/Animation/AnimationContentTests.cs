/*
 * Loads clips, controllers and templates through ContentStore and plays them on figures to check
 * that the curves reach the transforms. Most tests write small files into a temporary content
 * root, while the last two use the repository's shipped content. Time passes only when a test
 * ticks the engine loop or steps the host, so each expected pose follows from the sum of the
 * steps. Tests that expect log lines, or none, swap the process-wide EngineLog.Sink and put it
 * back in a finally block, which is why the class belongs to the collection that does not run in
 * parallel.
 */
using System.Numerics;
using System.Text;

namespace Quiver.Platform.Tests.Animation;

[Collection(EngineLogCollection.Name)]
public sealed class AnimationContentTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test a root of its own and
    /// leftover files cannot mix.
    /// </summary>
    private readonly string mRoot = Path.Combine(Path.GetTempPath(), "quiver-anim-" + Guid.NewGuid().ToString("N"));

    public AnimationContentTests() => Directory.CreateDirectory(Path.Combine(mRoot, "anim"));

    public void Dispose()
    {
        // TheViewerSceneFigureWalks has already disposed the loop when it gets here, so disposing
        // it twice has to stay harmless.
        mLoop.Dispose();
        Directory.Delete(mRoot, true);
    }

    private static string RepositoryContent()
    {
        // Climbs from the test binaries until a folder holds Quiver.slnx; above the drive root
        // Parent is null and the loop falls through to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quiver.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("the repository root (Quiver.slnx) is not above the test binaries");
    }

    private void Write(string relative, string json) => File.WriteAllText(Path.Combine(mRoot, relative), json, Encoding.UTF8);

    [Fact]
    public void ClipFileLoadsWithCurvesEventsAndVectorKeys()
    {
        // A key is a time, a value and optionally two tangents. The value may be a vector, which
        // drives x, y and z of localPosition from one curve entry.
        Write("anim/hop.anim", """
        {
          "wrapMode": "Loop", "frameRate": 24,
          "curves": [
            { "path": "Arm", "property": "localPosition", "keys": [[0, [0, 0, 0]], [2, [2, 4, 6]]] },
            { "path": "Arm", "property": "localScale.y", "interp": "smooth", "keys": [[0, 1], [1, 3, 0, 0], [2, 1]] }
          ],
          "events": [ { "time": 1.5, "function": "OnShake", "float": 0.25 } ]
        }
        """);
        var store = new ContentStore(mRoot);
        var clip = store.Load<AnimationClip>("anim/hop");
        Assert.NotNull(clip);
        Assert.Equal("hop", clip.name);
        Assert.Equal(WrapMode.Loop, clip.wrapMode);
        // The file gives no length, so it comes from the last key, at 2 s.
        Assert.Equal(2f, clip.length);
        Assert.Equal(24f, clip.frameRate);
        var e = Assert.Single(clip.events);
        Assert.Equal(("OnShake", 1.5f, 0.25f), (e.functionName, e.time, e.floatParameter));

        var (root, arm) = AnimTestKit.Figure();
        // The full name is needed because plain Animation means this file's own namespace here.
        var anim = root.AddComponent<Quiver.Platform.Animation>();
        anim.clip = clip;
        anim.AddClip(clip, clip.name);
        anim.Play();
        mLoop.Tick(0.25f);
        mLoop.Tick(0.25f);
        mLoop.Tick(0.25f);
        mLoop.Tick(0.25f);
        // Four ticks of 0.25 s make 1 s, half way through the linear 2 s move: half of (2, 4, 6).
        // The scale curve is on its middle key at that time, so it gives 3.
        Assert.Equal(new Vector3(1f, 2f, 3f), arm.localPosition);
        Assert.Equal(3f, arm.localScale.Y, 4);
    }

    [Fact]
    public void TemplatesReferenceClipsAndControllersAndPlayThemOnStart()
    {
        Directory.CreateDirectory(Path.Combine(mRoot, "prefabs"));
        Write("anim/lift.anim", """{ "wrapMode": "Loop", "curves": [ { "path": "Arm", "property": "localPosition.y", "keys": [[0, 0], [1, 1]] } ] }""");
        Write("anim/lift.controller", """{ "layers": [ { "name": "Base Layer", "states": [ { "name": "lift", "clip": "anim/lift" } ] } ] }""");
        Write("prefabs/Lifter.json", """
        {
          "name": "Lifter",
          "components": [ { "type": "Animation", "fields": { "clip": { "asset": "anim/lift" }, "clips": [ { "asset": "anim/lift" } ] } } ],
          "children": [ { "name": "Arm" } ]
        }
        """);
        Write("prefabs/Lifter2.json", """
        {
          "name": "Lifter2",
          "components": [ { "type": "Animator", "fields": { "controller": { "asset": "anim/lift" }, "speed": 0.5 } } ],
          "children": [ { "name": "Arm" } ]
        }
        """);
        // The store needs the registry to turn the type names "Animation" and "Animator" in the
        // templates into components.
        var registry = new ComponentRegistry();
        PlatformComponents.RegisterAll(registry);
        var store = new ContentStore(mRoot) { Components = registry };
        var a = store.Load<Template>("prefabs/Lifter")!.Instantiate();
        var b = store.Load<Template>("prefabs/Lifter2")!.Instantiate();
        // The template names the same clip under both "clip" and "clips", and that must still make
        // one state.
        Assert.Single(a.GetComponent<Quiver.Platform.Animation>()!.states);
        mLoop.Tick(0.25f);
        mLoop.Tick(0.25f);
        // Neither player is told to play; both start by themselves. After 0.5 s the 0 to 1 curve
        // gives 0.5, and the Animator at speed 0.5 has only reached 0.25 s.
        Assert.Equal(0.5f, a.transform.Find("Arm")!.localPosition.Y, 4);
        Assert.Equal(0.25f, b.transform.Find("Arm")!.localPosition.Y, 4);
    }

    /// <summary>
    /// Each row pairs a broken file with words its log line must hold, mostly the JSON path of the
    /// fault. In the last row 1e40 is valid JSON but beyond the range of a float.
    /// </summary>
    public static TheoryData<string, string> BrokenClips => new()
    {
        { "not json", "not valid JSON" },
        { """{ "curvs": [] }""", "$.curvs: unknown key" },
        { """{ "wrapMode": "Sometimes" }""", "$.wrapMode" },
        { """{ "curves": [ { "path": "A", "property": "localPosition.q", "keys": [[0, 1]] } ] }""", "$.curves[0].property" },
        { """{ "curves": [ { "path": "A", "property": "localPosition", "keys": [[0, 1]] } ] }""", "names no channel" },
        { """{ "curves": [ { "property": "x", "keys": [[1, 1], [0, 2]] } ] }""", "$.curves[0].keys[1]: keys must be in time order" },
        { """{ "curves": [ { "property": "x", "keys": [[0, [1, 2]], [1, 3]] } ] }""", "same number of channels" },
        { """{ "curves": [ { "property": "x", "keys": [] } ] }""", "at least one key" },
        { """{ "curves": [ { "property": "x", "keys": [[0, "one"]] } ] }""", "$.curves[0].keys[0][1]: expected a finite number" },
        { """{ "events": [ { "time": -1, "function": "F" } ] }""", "$.events[0]" },
        { """{ "events": [ { "time": 1 } ] }""", "$.events[0].function: missing" },
        { """{ "length": 1e40 }""", "$.length" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void BrokenClipFilesGiveNullAndSayWhere(string json, string expected)
    {
        Write("anim/bad.anim", json);
        var lines = new List<string>();
        var previous = EngineLog.Sink;
        // Keeps only lines that mention this test's temporary root and passes the rest on to the
        // previous sink. The lock covers lines logged from other threads.
        EngineLog.Sink = (level, line) => { if (line.Contains(mRoot)) lock (lines) lines.Add(line); else previous(level, line); };
        try
        {
            Assert.Null(new ContentStore(mRoot).Load<AnimationClip>("anim/bad"));
        }
        finally { EngineLog.Sink = previous; }
        // One broken file must give exactly one line, not a chain of follow-up errors.
        var line = Assert.Single(lines);
        Assert.Contains("\"anim/bad\"", line);
        Assert.True(line.Contains(expected), line);
    }

    [Fact]
    public void ControllerFileNamesMissingClipsAndStates()
    {
        Write("anim/ok.anim", """{ "curves": [ { "path": "Arm", "property": "localPosition.x", "keys": [[0, 3]] } ] }""");
        // Only the first controller is good. The others each break one reference: b a clip, c the
        // default state, d the next state.
        Write("anim/a.controller", """{ "layers": [ { "name": "Base Layer", "states": [ { "name": "s", "clip": "anim/ok" } ] } ] }""");
        Write("anim/b.controller", """{ "layers": [ { "name": "Base Layer", "states": [ { "name": "s", "clip": "anim/gone" } ] } ] }""");
        Write("anim/c.controller", """{ "layers": [ { "name": "L", "defaultState": "x", "states": [ { "name": "s" } ] } ] }""");
        Write("anim/d.controller", """{ "layers": [ { "name": "L", "states": [ { "name": "s", "loop": false, "next": "t" } ] } ] }""");
        var lines = new List<string>();
        var previous = EngineLog.Sink;
        EngineLog.Sink = (level, line) => { if (line.Contains(mRoot)) lock (lines) lines.Add(line); else previous(level, line); };
        var store = new ContentStore(mRoot);
        try
        {
            var ok = store.Load<AnimatorController>("anim/a");
            Assert.NotNull(ok);
            // The controller must hold the same clip object that the store hands out for that
            // path, not a second copy.
            Assert.Same(store.Load<AnimationClip>("anim/ok"), ok.layers[0].states[0].clip);
            // The order of these three loads matters, because the lines are checked by index
            // below.
            Assert.Null(store.Load<AnimatorController>("anim/b"));
            Assert.Null(store.Load<AnimatorController>("anim/c"));
            Assert.Null(store.Load<AnimatorController>("anim/d"));
        }
        finally { EngineLog.Sink = previous; }
        // One line for each refused controller and none for the good one.
        Assert.Equal(3, lines.Count);
        Assert.Contains("$.layers[0].states[0].clip: no animation clip at \"anim/gone\"", lines[0]);
        Assert.Contains("$.layers[0].defaultState: no state \"x\"", lines[1]);
        Assert.Contains("$.layers[0].states[0].next: no state \"t\"", lines[2]);
    }

    /// <summary>Builds the viewer figure's joints as content/anim/README.md lays them out.</summary>
    private static GameObject ViewerFigure()
    {
        var root = new GameObject("Figure");
        // The joint names matter as much as the positions: they form paths such as "Body/ArmL", by
        // which joints are found.
        Transform Joint(string name, Transform parent, Vector3 at)
        {
            var t = new GameObject(name).transform;
            t.SetParent(parent, false);
            t.localPosition = at;
            return t;
        }
        // Positions are relative to the parent. The arms hang from Body, so their height is 1 +
        // 0.55 = 1.55 and they move with it; the legs hang from the root and do not follow Body.
        var body = Joint("Body", root.transform, new Vector3(0, 1, 0));
        Joint("Head", body, new Vector3(0, 0.65f, 0));
        Joint("ArmL", body, new Vector3(-0.3f, 0.55f, 0));
        Joint("ArmR", body, new Vector3(0.3f, 0.55f, 0));
        Joint("LegL", root.transform, new Vector3(-0.12f, 1, 0));
        Joint("LegR", root.transform, new Vector3(0.12f, 1, 0));
        return root;
    }

    [Fact]
    public void ShippedAnimationContentLoadsAndWalksTheViewerFigure()
    {
        var warnings = new List<string>();
        var previous = EngineLog.Sink;
        // Catches lines of any level that mention the figure or an anim path, since a missing
        // binding or file would otherwise pass unnoticed.
        EngineLog.Sink = (level, line) =>
        {
            if (line.Contains("Figure") || line.Contains("anim/")) lock (warnings) warnings.Add(line); else previous(level, line);
        };
        try
        {
            var content = RepositoryContent();
            var store = new ContentStore(content);
            var files = Directory.GetFiles(Path.Combine(content, "anim"));
            // Without this, a folder holding no clips would let the loop below pass without
            // checking anything.
            Assert.Contains(files, f => f.EndsWith(AnimationContent.ClipExtension, StringComparison.Ordinal));
            foreach (var f in files)
            {
                // Store paths are relative to the content root, use forward slashes and have no
                // extension, so "anim/x.anim" is loaded as "anim/x". Files with other extensions
                // are skipped.
                var rel = Path.GetRelativePath(content, f).Replace('\\', '/');
                if (rel.EndsWith(AnimationContent.ClipExtension, StringComparison.Ordinal))
                    Assert.NotNull(store.Load<AnimationClip>(rel[..^AnimationContent.ClipExtension.Length]));
                else if (rel.EndsWith(AnimationContent.ControllerExtension, StringComparison.Ordinal))
                    Assert.NotNull(store.Load<AnimatorController>(rel[..^AnimationContent.ControllerExtension.Length]));
            }

            var figure = ViewerFigure();
            var animator = figure.AddComponent<Animator>();
            animator.controller = store.Load<AnimatorController>("anim/figure");
            var armL = figure.transform.Find("Body/ArmL")!;
            var legL = figure.transform.Find("LegL")!;
            mLoop.Tick(0.25f);
            mLoop.Tick(0.25f);
            // At 0.5 s the left arm is at one end of its swing while the left leg is at the
            // opposite end of its own.
            Assert.Equal(-30f, Signed(MathEx.ToEuler(armL.localRotation).X), 1);
            Assert.Equal(25f, Signed(MathEx.ToEuler(legL.localRotation).X), 1);
            animator.Play("wave", animator.GetLayerIndex("Body Layer"));
            // This brings the walk to 0.6 s. The arm goes from -30 to 30 between 0.5 and 1 s, so
            // it is 0.2 of the way; smooth easing gives 3 * 0.04 - 2 * 0.008 = 0.104, and the
            // angle is about -23.8.
            mLoop.Tick(0.1f);
            var armR = figure.transform.Find("Body/ArmR")!;
            Assert.InRange(Signed(MathEx.ToEuler(armR.localRotation).Z), 110f, 150f);
            // the wave leaves the other arm walking: the smooth walk curve at 0.6 s, a fifth of the way back to 30
            Assert.Equal(-30f + 60f * 0.104f, Signed(MathEx.ToEuler(armL.localRotation).X), 1);
        }
        finally { EngineLog.Sink = previous; }
        // Content that loads and moves correctly still fails here if it logged anything about
        // itself.
        Assert.Empty(warnings);
    }

    [Fact]
    public void TheViewerSceneFigureWalks()
    {
        // The frames below come from the host, so this class's own loop is released before the
        // host is made.
        mLoop.Dispose();
        using var host = new HeadlessHost();
        var store = new ContentStore(RepositoryContent());
        RenderAssets.Register(store);
        store.Load<Template>("scene/viewer")!.Instantiate();
        var arm = GameObject.Find("Figure")!.transform.Find("Body/ArmL")!;
        var seen = new HashSet<int>();
        // "over one walk cycle the arm swings through both ends", at most 60 frames
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // Rounding to tens of degrees makes 3 stand for angles between 25 and 35, so no frame
            // has to land exactly on the end of the swing.
            seen.Add((int)MathF.Round(Signed(MathEx.ToEuler(arm.localRotation).X) / 10f));
        }
        Assert.Contains(3, seen);
        Assert.Contains(-3, seen);
    }

    /// <summary>
    /// Brings angles from 0 to 360 into the range -180 to 180: 330 becomes -30, while 180 stays as
    /// it is.
    /// </summary>
    private static float Signed(float deg) => deg > 180f ? deg - 360f : deg;
}
