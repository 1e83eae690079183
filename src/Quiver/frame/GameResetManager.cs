namespace Quiver;

/// <summary>Base of a game's data managers whose state goes back to its start when the game scene starts again.</summary>
public abstract class BaseDataManager
{
    protected BaseDataManager()
    {
        Reset();
        GameResetManager.AddToClearList(this);
    }

    /// <summary>Puts the manager's state back to its starting values; runs on a freshly initialised object too.</summary>
    public abstract void Reset();
}

/// <summary>
/// The registry of the current game's data managers, which its loop resets when it is created, and of the
/// process-wide values put back then (<see cref="AddStaticReset"/>).
/// </summary>
public static class GameResetManager
{
    private static List<BaseDataManager> mDataManagers => GameRoot.Current.DataManagers;

    private static readonly List<Action> sStaticResets = new();

    public static void AddToClearList(BaseDataManager _dataMan)
    {
        if (!mDataManagers.Contains(_dataMan)) mDataManagers.Add(_dataMan);
    }

    /// <summary>
    /// Registers the reset of a static that must stay one for the process (a value every game shares); it
    /// runs whenever a game's loop starts. Per-game state belongs in the game's root instead (<see cref="GameRoot.Own{T}"/>).
    /// </summary>
    public static void AddStaticReset(Action reset)
    {
        lock (sStaticResets)
            if (!sStaticResets.Contains(reset)) sStaticResets.Add(reset);
    }

    /// <summary>Resets every registered manager once, in registration order (managers made meanwhile are included), then the statics.</summary>
    public static void ClearData()
    {
        var managers = mDataManagers;
        for (int i = 0; i < managers.Count; i++) managers[i].Reset();
        Action[] statics;
        lock (sStaticResets) statics = sStaticResets.ToArray();
        foreach (var reset in statics) reset();
    }

    internal static int Count => mDataManagers.Count;
}
