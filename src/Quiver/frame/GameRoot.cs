namespace Quiver;

/// <summary>
/// One game's composition root: its services (<see cref="GameServices"/>), its reset registry and every
/// object the game owns for itself, such as the managers behind the <c>instance</c> properties. The boot
/// makes it before the scene comes up (<see cref="Start"/>: the app's boot and the test hosts); the scene's
/// subsystems put themselves into its services as they wake.
/// The current root follows the flow of control that started it (an async local): the boot's thread and
/// every thread or task it starts (a download's unpacking) see it, while two games started on two threads (two
/// tests at once) each see their own. Code that runs before any boot gets a freshly started root.
/// </summary>
public sealed class GameRoot
{
    private static readonly AsyncLocal<GameRoot?> sCurrent = new();

    private static int sSlotCount;

    private object?[] mOwned = new object?[32];

    /// <summary>The game this code runs in.</summary>
    public static GameRoot Current => sCurrent.Value ?? Start();

    public GameServices Services { get; } = new();

    /// <summary>The data managers this game resets when its loop starts (<see cref="GameResetManager"/>).</summary>
    internal List<BaseDataManager> DataManagers { get; } = new();

    private GameRoot() { }

    /// <summary>
    /// Starts a new game and makes it current for this flow of control: every object the previous game owned is left
    /// behind; the subsystems that need no scene are made here (the account flow over the player record);
    /// the scene's own (screens, fade, music, ads, battle) join when their components wake, and the rest
    /// keep their stand-ins.
    /// </summary>
    public static GameRoot Start()
    {
        var root = new GameRoot();
        root.Services.Account = new GameDataFlow();
        sCurrent.Value = root;
        return root;
    }

    /// <summary>The object of type <typeparamref name="T"/> this game holds, or null.</summary>
    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Index;
        var owned = mOwned;
        return i < owned.Length ? (T?)owned[i] : null;
    }

    /// <summary>Holds <paramref name="value"/> as this game's object of type <typeparamref name="T"/> (null lets it go).</summary>
    public void Set<T>(T? value) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= mOwned.Length) Array.Resize(ref mOwned, Math.Max(i + 1, mOwned.Length * 2));
        mOwned[i] = value;
    }

    /// <summary>This game's object of type <typeparamref name="T"/>, made on first use: per-game state of a static-looking API.</summary>
    public T Own<T>() where T : class, new()
    {
        var value = Get<T>();
        if (value is not null) return value;
        value = new T();
        Set(value);
        return value;
    }

    private static class Slot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref sSlotCount) - 1;
    }
}
