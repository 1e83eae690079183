/*
 * Drives the viewer's list through a loop with no window and reports what each frame allocates.
 * Run sets up the content store, fonts and screen size before loading the scene, lets the page
 * settle, then measures three phases in turn: a fast scroll to the end, a slow scroll back and
 * standing still. Each phase starts where the last one stopped, so their order matters. MinLine
 * and MaxLine tell from the list's current lines how far it has moved.
 */
using System.Diagnostics;
using System.Numerics;
using Quiver;
using Quiver.Platform;

namespace Quiver.Benchmarks;

/// <summary>
/// The UI viewer's big list of 100,000 entries scrolled end to end headless (<c>ui-biglist</c>): main-thread
/// bytes per frame while it scrolls and while it stands still, and the live component count before and after.
/// Reads the content the app's build wrote.
/// </summary>
public static class BigListRun
{
    /// <summary>Units moved per frame: ten rows of 54.</summary>
    public const float Step = 540f;
    /// <summary>
    /// Ten seconds of ticks at 1/60 s.
    /// </summary>
    public const int StillFrames = 600;

    public static void Run(TextWriter output)
    {
        // The repository root is taken as the parent of the benchmark's content folder.
        var repo = Path.GetDirectoryName(BenchWindow.ContentRoot())!;
        var content = Path.Combine(repo, "src/Quiver.App/bin/Release/net10.0/content");
        if (!File.Exists(Path.Combine(content, "ui/Game.atlas")))
            throw new FileNotFoundException($"no built content under {content}: run dotnet build Quiver.slnx -c Release first");
        var registry = ComponentRegistry.Default;
        GameComponents.RegisterAll(registry);
        var store = new ContentStore(content) { Components = registry };
        RenderAssets.Register(store);
        Resources.Store = store;
        UIFontSet.Default = UIFontSet.Load(content);
        Screen.width = 1280;
        Screen.height = 720;
        using var loop = new EngineLoop();
        // The loop is made current before the scene is instantiated, so that the new objects have
        // a loop to belong to.
        loop.MakeCurrent();
        loop.AddSystem(new RenderSystem());
        var scene = store.Load<Template>("scene/uiviewer") ?? throw new InvalidOperationException("scene/uiviewer did not load");
        var root = scene.Instantiate();
        void Frame() => loop.Tick(1f / 60f);
        Frame();
        var demo = root.GetComponent<UIViewerDemo>() ?? throw new InvalidOperationException("the viewer has no UIViewerDemo");
        demo.ShowPage(2);
        var big = demo.bigList!;
        var view = big.ScrollView!;
        // Two seconds of ticks let the page settle, so its set-up cost stays out of the baselines
        // below.
        for (int i = 0; i < 120; i++) Frame();

        int components = loop.LiveComponentCount;
        int items = big.ItemSize;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        int frames = 0, quiet = 0;
        long worst = 0;
        var watch = Stopwatch.StartNew();
        // Ends once line DataLineSize - 2 or a later one is among the current lines. This check
        // falls outside the per-frame figure but inside the scrolled total and the stopwatch.
        while (MaxLine(big) < big.DataLineSize - 2)
        {
            // Covers the move and the tick together, since either may bring in new lines.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            view.MoveRelative(new Vector3(0f, Step, 0f));
            Frame();
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (b == 0) quiet++;
            if (b > worst) worst = b;
            frames++;
        }
        watch.Stop();
        long scrolled = GC.GetAllocatedBytesForCurrentThread() - before;
        int scrollGen0 = GC.CollectionCount(0) - gen0;

        // slowly back up: a row every six frames, so most frames bring no new line into view
        int slow = 0, slowQuiet = 0, slowLines = 0;
        // The slow phase is judged by how far the lowest line index falls from here.
        int start = MinLine(big);
        long slowBefore = GC.GetAllocatedBytesForCurrentThread();
        // 1200 frames of 9 units are 10800 units, or 200 rows of 54.
        for (; slow < 1200; slow++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            view.MoveRelative(new Vector3(0f, -9f, 0f));
            Frame();
            if (GC.GetAllocatedBytesForCurrentThread() == b0) slowQuiet++;
        }
        long slowBytes = GC.GetAllocatedBytesForCurrentThread() - slowBefore;
        // Scrolling back lowers the indices, so start minus the present minimum is the number of
        // lines brought in; the report guards its division against 0.
        slowLines = start - MinLine(big);

        long stillBefore = GC.GetAllocatedBytesForCurrentThread();
        // Nothing moves here, so what is allocated is the cost of the tick itself.
        for (int i = 0; i < StillFrames; i++) Frame();
        long still = GC.GetAllocatedBytesForCurrentThread() - stillBefore;

        output.WriteLine($"big list: {big.DataSize:N0} entries, {items} items ({big.ItemLineSize} lines), scrolled end to end in {frames} frames of {Step} units");
        output.WriteLine($"  scrolling: {scrolled / (double)frames:0.#} bytes per frame, {quiet} of {frames} frames allocated nothing, the most in one frame {worst} bytes, " +
                         $"{scrollGen0} gen0 collections, {watch.Elapsed.TotalMilliseconds / frames:0.000} ms per frame");
        output.WriteLine($"  slow scroll (9 units a frame): {slowBytes / (double)slow:0.#} bytes per frame, {slowQuiet} of {slow} frames allocated nothing, " +
                         $"{slowLines} new lines, {(slowLines > 0 ? slowBytes / (double)slowLines : 0):0} bytes per new line");
        output.WriteLine($"  standing still: {still / (double)StillFrames:0.#} bytes per frame over {StillFrames} frames");
        // Counts that grow between the two readings would mean the list makes items instead of
        // reusing them.
        output.WriteLine($"  live components: {components} before, {loop.LiveComponentCount} after; items {items} before, {big.ItemSize} after");
    }

    /// <summary>
    /// Gives int.MaxValue when there are no lines; MaxLine gives -1, which keeps the scroll loop
    /// going. Both index the list, so no enumerator is created while bytes are being counted.
    /// </summary>
    private static int MinLine(BigListWrapper big)
    {
        int m = int.MaxValue;
        var lines = big.ScrollLines;
        for (int i = 0; i < lines.Count; i++) m = Math.Min(m, lines[i].index);
        return m;
    }

    private static int MaxLine(BigListWrapper big)
    {
        int m = -1;
        var lines = big.ScrollLines;
        for (int i = 0; i < lines.Count; i++) m = Math.Max(m, lines[i].index);
        return m;
    }
}
