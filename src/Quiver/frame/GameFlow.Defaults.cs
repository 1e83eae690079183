namespace Quiver;

public static partial class GameFlow
{
    static GameFlow() => InstallDefaults();

    /// <summary>
    /// Links every hook whose subsystem the game has; the rest stay unset until their subsystem is built.
    /// Runs when the hooks are first used; tests that replace hooks call it again to put the game's links back.
    /// </summary>
    public static void InstallDefaults()
    {
        GameDataFlow.Install();
    }
}
