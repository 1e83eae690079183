namespace Quiver;

/// <summary>Base of the process-wide data managers whose state goes back to its start when the game scene starts again.</summary>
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

/// <summary>The registry of data managers that the loop resets when it is created.</summary>
public static class GameResetManager
{
    private static readonly List<BaseDataManager> mDataManagers = new();

    public static void AddToClearList(BaseDataManager _dataMan)
    {
        if (!mDataManagers.Contains(_dataMan)) mDataManagers.Add(_dataMan);
    }

    /// <summary>Resets every registered manager once, in registration order; managers made meanwhile are included.</summary>
    public static void ClearData()
    {
        for (int i = 0; i < mDataManagers.Count; i++) mDataManagers[i].Reset();
    }

    internal static int Count => mDataManagers.Count;
}
