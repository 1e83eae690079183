namespace Quiver;

/// <summary>The build's configuration switches. The loop and the boot state change three of them at run time.</summary>
public static class Constants
{
    public enum EEnviroment
    {
        eDebug = 0,
        eRelease = 1,
        eDist = 2,
    }

    public static EEnviroment NETWORK_ENV = EEnviroment.eDist;
    public static bool ENABLE_NETWORK = false;

    /// <summary>Set when the game loop is created.</summary>
    public static bool ENABLE_UI_LOGIC = false;

    public static bool USE_ASSETBUNDLE = false;
    public static string GAME_ID = "1";
    public static string EXE_VERSION = "2.0";
    public static string RES_VERSION = "0";
    public static int Frame_Limitation = 60;
    public static int Frame_Pause_Limitation = 1;

    /// <summary>Cheat controls; the boot state turns them off in the distribution environment.</summary>
    public static bool ENABLE_CHEAT = true;

    public static bool SUPPORT_LOCAL_NOTIFY = true;
    public static float FLOAT_EPSILON = 0.000001f;
    public static bool COMPILE_LUA = true;

    public const string NAString = "NA";
    public const string ZeroString = "0";
}
