namespace Quiver;

/// <summary>
/// One game's composition root: its services (<see cref="GameServices"/>) and everything else the game owns
/// for itself. The boot makes it before the scene comes up (<see cref="Start"/>: the app's boot and the test
/// hosts); the scene's subsystems put themselves into its services as they wake. A thread runs one game at a
/// time, as it runs one engine loop (<c>EngineLoop.Current</c>), so the current root is kept per thread;
/// code that runs before any boot gets a freshly started one.
/// </summary>
public sealed class GameRoot
{
    [ThreadStatic] private static GameRoot? sCurrent;

    /// <summary>The game running on this thread.</summary>
    public static GameRoot Current => sCurrent ?? Start();

    public GameServices Services { get; } = new();

    private GameRoot() { }

    /// <summary>
    /// Starts a new game on this thread and makes it current: the subsystems that need no scene are made here
    /// (the account flow over the player record); the scene's own (screens, fade, music, ads, battle) join
    /// when their components wake, and the rest keep their stand-ins.
    /// </summary>
    public static GameRoot Start()
    {
        var root = new GameRoot();
        root.Services.Account = new GameDataFlow();
        sCurrent = root;
        return root;
    }
}
