namespace Quiver;

/// <summary>
/// The build's configuration switches. The loop and the boot state change three of them at run time; those a
/// game changes are the current game's (<see cref="GameRoot"/>), so two games in one process keep their own.
/// </summary>
public static class Constants
{
    private sealed class Switches
    {
        public EEnviroment networkEnv = EEnviroment.eDist;
        public bool enableNetwork;
        public bool enableUiLogic;
        public bool useAssetBundle;
        public bool enableCheat = true;
    }

    private static Switches Game => GameRoot.Current.Own<Switches>();

    public enum EEnviroment
    {
        eDebug = 0,
        eRelease = 1,
        eDist = 2,
    }

    public static EEnviroment NETWORK_ENV { get => Game.networkEnv; set => Game.networkEnv = value; }
    public static bool ENABLE_NETWORK { get => Game.enableNetwork; set => Game.enableNetwork = value; }

    /// <summary>Set when the game loop is created.</summary>
    public static bool ENABLE_UI_LOGIC { get => Game.enableUiLogic; set => Game.enableUiLogic = value; }

    public static bool USE_ASSETBUNDLE { get => Game.useAssetBundle; set => Game.useAssetBundle = value; }
    public static string GAME_ID { get; set; } = "1";
    public static string EXE_VERSION { get; set; } = "2.0";
    public static string RES_VERSION { get; set; } = "0";
    public static int Frame_Limitation { get; set; } = 60;
    public static int Frame_Pause_Limitation { get; set; } = 1;

    /// <summary>Cheat controls; the boot state turns them off in the distribution environment.</summary>
    public static bool ENABLE_CHEAT { get => Game.enableCheat; set => Game.enableCheat = value; }

    public static bool SUPPORT_LOCAL_NOTIFY { get; set; } = true;
    public static float FLOAT_EPSILON { get; set; } = 0.000001f;
    public static bool COMPILE_LUA { get; set; } = true;

    public const string NAString = "NA";
    public const string ZeroString = "0";
}
