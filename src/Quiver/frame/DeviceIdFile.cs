/*
 * Hands back the id kept at the given path, or makes one from the caller's bytes and tries to
 * store it. A missing, unreadable or malformed file leads to a new id. A failed write is only
 * logged, so the caller still gets an id, but that one may not outlive the run.
 */
using System.Text;

namespace Quiver;

/// <summary>The desktop device id: 32 lower-case hex digits in one small file of the save folder.</summary>
internal static class DeviceIdFile
{
    public static string LoadOrCreate(string path, Func<byte[]> newBytes)
    {
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path, Encoding.ASCII).Trim();
                if (IsValid(kept)) return kept;
                DebugUtils.LogWarning("Device id file is damaged, making a new id: " + path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugUtils.LogError("Device id not read: " + path + ": " + e.Message);
        }

        // Needs 16 bytes to give 32 digits; with another count IsValid would reject the stored id
        // at the next load.
        string id = KX_Utils.GetString(newBytes());
        try
        {
            string tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.ASCII.GetBytes(id);
                fs.Write(bytes, 0, bytes.Length);
                // Pushes the bytes to disk before the move, so the old file is replaced only by a
                // complete one.
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DebugUtils.LogError("Device id not kept: " + path + ": " + e.Message);
        }
        return id;
    }

    private static bool IsValid(string id)
    {
        if (id.Length != 32) return false;
        foreach (char c in id)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
