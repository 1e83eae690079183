namespace Quiver;

/// <summary>
/// The few frame services the save code needs (save folder, build versions, random source), in one
/// place so that the rest of the save code does not care where they come from.
/// </summary>
internal static class FrameLinks
{
    public const string EXE_VERSION = "2.0";
    public const string RES_VERSION = "0";

    /// <summary>The desktop save folder: the data folder + "/Saves", created when missing.</summary>
    public static string SavePath()
    {
        string s = Path.Combine(AppContext.BaseDirectory, "Saves");
        if (!Directory.Exists(s)) Directory.CreateDirectory(s);
        return s;
    }

    private static readonly Random sRandom = new();

    /// <summary>A random integer in [min, max); min when max is not above it.</summary>
    public static int RandomInt(int min, int max) => max <= min ? min : sRandom.Next(min, max);
}
