using Quiver.Platform;
using Raylib_cs;

namespace Quiver.Benchmarks;

/// <summary>
/// Draw calls and main-thread bytes allocated per frame of both rendering sides over 600 steady frames,
/// plus a screenshot of each side (<c>render-stats [DIR]</c>); then both sides in one window in alternating
/// blocks of frames (A B A B), same shader, with the median frame time of each and their ratio, once with the same
/// meshes on both sides (every part at the finest level of detail) and once with the renderer at the level its
/// size on screen picks; then the renderer alone with its level of detail off and on, alternated the same way.
/// </summary>
public static class RenderStats
{
    public const int Frames = 600;

    public static void Run(TextWriter output, string? shotDir)
    {
        BenchWindow.Open();
        try
        {
            using (var layer = new LayerFigureScene())
            {
                for (int i = 0; i < 60; i++) layer.Frame();
                long before = GC.GetAllocatedBytesForCurrentThread();
                int gen0 = GC.CollectionCount(0);
                for (int i = 0; i < Frames; i++) layer.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                output.WriteLine($"renderer: {layer.Render.DrawCalls} draw calls per frame for {layer.Render.ObjectsDrawn} objects, " +
                                 $"{bytes / (double)Frames:0.#} bytes allocated per frame, {GC.CollectionCount(0) - gen0} gen0 collections");
                if (shotDir is not null) Shot(Path.Combine(shotDir, "bench-renderer.png"), layer.Frame);
            }
            using (var direct = new DirectFigureScene())
            {
                for (int i = 0; i < 60; i++) direct.Frame();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Frames; i++) direct.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                output.WriteLine($"raylib direct: {direct.DrawCalls} draw calls per frame, {bytes / (double)Frames:0.#} bytes allocated per frame");
                if (shotDir is not null) Shot(Path.Combine(shotDir, "bench-direct.png"), direct.Frame);
            }
            Paired(output, sameMeshes: true);
            Paired(output, sameMeshes: false);
            DetailPaired(output);
        }
        finally { BenchWindow.Close(); }
    }

    private const int Block = 60, BlocksPerSide = 6;

    /// <param name="sameMeshes">The renderer draws every primitive at its finest too, as the raylib side does.</param>
    private static void Paired(TextWriter output, bool sameMeshes)
    {
        DrawList.LevelOfDetail = !sameMeshes;
        try { PairedRun(output, sameMeshes); }
        finally { DrawList.LevelOfDetail = true; }
    }

    private static void PairedRun(TextWriter output, bool sameMeshes)
    {
        using var layer = new LayerFigureScene();
        using var direct = new DirectFigureScene();
        for (int i = 0; i < 60; i++)
        {
            layer.Frame();
            direct.Frame();
        }
        var a = new double[Block * BlocksPerSide];
        var b = new double[Block * BlocksPerSide];
        string loadBefore = LoadNote.Text();
        for (int block = 0; block < BlocksPerSide; block++)
        {
            Time(direct.Frame, a, block);
            Time(layer.Frame, b, block);
        }
        Array.Sort(a);
        Array.Sort(b);
        double ma = a[a.Length / 2], mb = b[b.Length / 2];
        string what = sameMeshes ? "same meshes (renderer's level of detail off)" : "renderer with its level of detail";
        output.WriteLine($"paired, {what}, {BlocksPerSide} blocks of {Block} frames a side, A B A B: raylib direct {ma:0.00} ms, renderer {mb:0.00} ms, " +
                         $"ratio {mb / ma:0.000}; load average {loadBefore} before, {LoadNote.Text()} after");
    }

    /// <summary>The renderer's side alone, its level of detail off (every primitive at its finest) and on, A B A B.</summary>
    private static void DetailPaired(TextWriter output)
    {
        using var layer = new LayerFigureScene();
        for (int i = 0; i < 60; i++) layer.Frame();
        var a = new double[Block * BlocksPerSide];
        var b = new double[Block * BlocksPerSide];
        string loadBefore = LoadNote.Text();
        try
        {
            for (int block = 0; block < BlocksPerSide; block++)
            {
                DrawList.LevelOfDetail = false;
                layer.Frame();
                Time(layer.Frame, a, block);
                DrawList.LevelOfDetail = true;
                layer.Frame();
                Time(layer.Frame, b, block);
            }
        }
        finally { DrawList.LevelOfDetail = true; }
        Array.Sort(a);
        Array.Sort(b);
        double ma = a[a.Length / 2], mb = b[b.Length / 2];
        output.WriteLine($"renderer, level of detail off / on, {BlocksPerSide} blocks of {Block} frames a side, A B A B: off {ma:0.00} ms, " +
                         $"on {mb:0.00} ms ({layer.Render.DrawCalls} draw calls), ratio {mb / ma:0.000}; load average {loadBefore} before, {LoadNote.Text()} after");
    }

    private static void Time(Action frame, double[] into, int block)
    {
        for (int i = 0; i < Block; i++)
        {
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            frame();
            into[block * Block + i] = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
    }

    private static void Shot(string path, Action frame)
    {
        frame();
        // the last frame is on the front buffer after the swap; read it back
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
