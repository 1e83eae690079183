namespace Quiver;

/// <summary>Checks on the bundle names and digests that catalogue data puts into file paths.</summary>
public static class BundleNames
{
    /// <summary>A plain file name: no folder part, no "." or "..", nothing a path would read as a separator or a drive.</summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 255 || name == "." || name == "..") return false;
        foreach (char c in name)
            if (c == '/' || c == '\\' || c == ':' || char.IsControl(c)) return false;
        return name.Trim().Length == name.Length;
    }

    /// <summary>An MD5 digest as 32 lower-case hex digits.</summary>
    public static bool IsDigest(string? md5)
    {
        if (md5 is null || md5.Length != 32) return false;
        foreach (char c in md5)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
