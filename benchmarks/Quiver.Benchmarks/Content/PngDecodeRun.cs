using System.Diagnostics;
using Quiver.Platform;

namespace Quiver.Benchmarks;

/// <summary>
/// <c>png-decode</c>: the UI atlas image the game decodes at boot ("ui/Game.png" of the built content), decoded
/// by the reader the engine had before (A) and by <see cref="PngReader"/> (StbImageSharp, B) in this process,
/// in alternating blocks (A B A B). Prints each side's first decode (the one a boot pays, JIT included), the
/// medians of the warm decodes and their ratio, and checks that both sides give the same pixels for every
/// PNG of the built content.
/// </summary>
public static class PngDecodeRun
{
    private const int Blocks = 10, PerBlock = 10, WarmUp = 5;

    public static void Run(TextWriter output)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var atlas = File.ReadAllBytes(Path.Combine(root, "ui/Game.png"));
        output.WriteLine($"ui/Game.png, {atlas.Length} bytes; load average {LoadNote.Text()}");

        long t = Stopwatch.GetTimestamp();
        var first = PngReaderBefore.Read(atlas, "ui/Game");
        double coldA = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        t = Stopwatch.GetTimestamp();
        PngReader.Read(atlas, "ui/Game");
        double coldB = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        output.WriteLine($"{first.width} x {first.height}; first decode: before {coldA:0.00} ms, StbImageSharp {coldB:0.00} ms");

        for (int i = 0; i < WarmUp; i++)
        {
            PngReaderBefore.Read(atlas);
            PngReader.Read(atlas);
        }
        var a = new double[Blocks * PerBlock];
        var b = new double[Blocks * PerBlock];
        for (int block = 0; block < Blocks; block++)
        {
            for (int i = 0; i < PerBlock; i++) a[block * PerBlock + i] = Time(() => PngReaderBefore.Read(atlas));
            for (int i = 0; i < PerBlock; i++) b[block * PerBlock + i] = Time(() => PngReader.Read(atlas));
        }
        double ma = Median(a), mb = Median(b);
        output.WriteLine($"{Blocks} blocks of {PerBlock} decodes a side, A B A B: before {ma:0.00} ms, StbImageSharp {mb:0.00} ms, " +
                         $"ratio {mb / ma:0.00}; load average {LoadNote.Text()}");

        int same = 0;
        var files = Directory.GetFiles(root, "*.png", SearchOption.AllDirectories);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            if (PngReaderBefore.Read(bytes).Pixels.AsSpan().SequenceEqual(PngReader.Read(bytes).Pixels)) same++;
            else output.WriteLine($"pixels differ: {Path.GetRelativePath(root, file)}");
        }
        output.WriteLine($"same pixels from both sides: {same} of {files.Length} PNG files");
    }

    private static double Time(Func<Texture2D> decode)
    {
        long t = Stopwatch.GetTimestamp();
        decode();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    private static double Median(double[] v)
    {
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
