namespace Quiver;

/// <summary>
/// The fixed key of each save file, one setting for the build. A file reads back only under the key it
/// was written with, so the keys must not change between builds that share save files. A build may set
/// them in its runtime configuration as "Quiver.SaveFileKeys" = "playerKey,optionsKey" (8 ASCII
/// characters each); without it the shipped keys apply. The keys are never logged.
/// </summary>
internal static class SaveFileKeys
{
    public const string SETTING_NAME = "Quiver.SaveFileKeys";
    private const string SHIPPED = "Tq5wMx3B,Zr7pGd2h";

    public static readonly string[] Keys = Parse(AppContext.GetData(SETTING_NAME) as string);

    /// <summary>The configured keys, or the shipped ones (with an error line) when the setting is malformed.</summary>
    internal static string[] Parse(string? setting)
    {
        if (!string.IsNullOrEmpty(setting))
        {
            string[] parts = setting.Split(',');
            if (parts.Length == (int)GameSetting.ESavingType.eCount && Array.TrueForAll(parts, IsKey)) return parts;
            SaveLog.Error("The setting " + SETTING_NAME + " must hold two keys of 8 ASCII characters joined by \",\"; using the shipped keys.");
        }
        return SHIPPED.Split(',');
    }

    private static bool IsKey(string k)
    {
        if (k.Length != 8) return false;
        foreach (char c in k) if (c < 0x21 || c > 0x7E) return false;
        return true;
    }
}
