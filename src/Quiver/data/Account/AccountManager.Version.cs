namespace Quiver;

public sealed partial class AccountManager
{
    public const string OLD_EXE_VERSION = AccountMigration.OLD_EXE_VERSION;

    /// <summary>Looks up a language text by row; the loaded language's texts unless a test gives this account its own.</summary>
    internal Func<int, string> TextLookup = DefaultTextLookup;

    internal static string DefaultTextLookup(int row) => TextManager.Instance.GetText(row);

    /// <summary>Stamps an older record current, migrating a first-version one once (<see cref="AccountMigration"/>).</summary>
    public void CheckVersion() => AccountMigration.CheckVersion(this);
}
