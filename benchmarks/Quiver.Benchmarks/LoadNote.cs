namespace Quiver.Benchmarks;

/// <summary>The machine's load averages (1, 5, 15 minutes) to print beside a figure; the machine is shared.</summary>
public static class LoadNote
{
    public static string Text()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
