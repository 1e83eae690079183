namespace Quiver;

/// <summary>
/// The few frame services the save code needs (save folder, build versions, random source), in one
/// place so that the rest of the save code does not care where they come from.
/// </summary>
internal static class FrameLinks
{
    public static string EXE_VERSION => Constants.EXE_VERSION;
    public static string RES_VERSION => Constants.RES_VERSION;

    public static string SavePath() => PlatformUtils.SAVE_PATH;

    /// <summary>A random integer in [min, max); min when max is not above it.</summary>
    public static int RandomInt(int min, int max) => RandomUtil.instance.Int(min, max);
}
