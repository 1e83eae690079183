namespace Quiver;

/// <summary>The static front end through which the save code reaches the text cipher.</summary>
public static class Encrypt
{
    public static readonly DES des = new();

    /// <summary>Kept for the record format's history; nothing reads it.</summary>
    public static readonly string StringKey = "Q804217.";

    public static string StringEncoder(string str, string key) => des.DesEncrypt(str, key);

    public static string StringDecoder(string str, string key) => des.DesDecrypt(str, key);

    /// <summary>Strict form for stored data: false when the text is damaged or the key is wrong.</summary>
    public static bool TryStringDecoder(string? str, string? key, out string text, out string error) =>
        des.TryDecrypt(str, key, out text, out error);

    /// <summary>
    /// Whether the cipher gives the known vector (it is managed code, so it should everywhere).
    /// Checked once; <paramref name="problem"/> says what is wrong when it does not.
    /// </summary>
    public static bool IsCipherAvailable(out string problem)
    {
        problem = ProbeOverride ?? sProbe.Value;
        return problem.Length == 0;
    }

    /// <summary>Replaces the probe's answer ("" available, otherwise the problem); tests simulate a machine without DES.</summary>
    internal static string? ProbeOverride
    {
        get => GameRoot.Current.Get<ProbeAnswer>()?.Text;
        set => GameRoot.Current.Set(value is null ? null : new ProbeAnswer(value));
    }

    // the current game's override (GameRoot), so a test's simulated machine is its own
    private sealed record ProbeAnswer(string Text);

    private static readonly Lazy<string> sProbe = new(Probe);

    private static string Probe()
    {
        const string KNOWN = "3C5CA5E51F7D0F8A"; // "" under key = IV = "abcdefgh"
        try
        {
            if (des.TryDecrypt(KNOWN, "abcdefgh", out string empty, out _) && empty.Length == 0 &&
                des.DesEncrypt("", "abcdefgh") == KNOWN) return "";
            return "DES-CBC gives wrong results on this machine; saves cannot be read or written.";
        }
        catch (Exception e)
        {
            return "DES-CBC is not available (" + e.Message + "); saves cannot be read or written.";
        }
    }
}
