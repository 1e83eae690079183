namespace Quiver;

/// <summary>The player's progress in memory, saved as the player record.</summary>
public sealed partial class AccountManager : BaseDataManager
{
    private static AccountManager? sInstance;
    public static AccountManager instance => sInstance ??= new AccountManager();

    /// <summary>Executable version of the stored data; kept in the options record.</summary>
    public string mExeVersion = "";

    /// <summary>Resource version of the stored data; kept in the options record.</summary>
    public string mResVersion = "";

    public override void Reset() { }
}
