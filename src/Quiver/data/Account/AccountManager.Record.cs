namespace Quiver;

public sealed partial class AccountManager
{
    /// <summary>The record's JSON text: every member a string, in the stored order.</summary>
    internal string RecordText() => AccountRecord.Write(this);

    /// <summary>Fills the account from a record text; a damaged record gives the fresh state and is kept aside (<see cref="AccountRecord.Read"/>).</summary>
    internal void LoadDataFromDisk(string _data) => AccountRecord.Read(this, _data);
}
