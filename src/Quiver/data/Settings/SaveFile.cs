using System.Runtime.InteropServices;
using System.Text;

namespace Quiver;

/// <summary>
/// The save-file layout: two length-prefixed UTF-16LE strings (7-bit-encoded byte count first), the
/// per-save key enciphered under the file's key, then the record enciphered under the per-save key.
/// Writes go to a temporary file beside the target, are synced to disk and renamed over the old file,
/// so a failed or interrupted save always leaves the previous one in place.
/// </summary>
internal static class SaveFile
{
    public const string TEMP_SUFFIX = ".tmp";
    public const string BAD_SUFFIX = ".bad";
    private const int KEY_LENGTH = 8;
    private static readonly UnicodeEncoding StrictUtf16 = new(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);

    /// <summary>The file's bytes for a record; null when the cipher gives nothing (it is unavailable).</summary>
    public static byte[]? Compose(string record, string fileKey, string saveKey)
    {
        string s1 = Encrypt.StringEncoder(saveKey, fileKey);
        string s2 = Encrypt.StringEncoder(record, saveKey);
        if (s1.Length == 0 || s2.Length == 0) return null;
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.Unicode, leaveOpen: true))
        {
            w.Write(s1);
            w.Write(s2);
        }
        return ms.ToArray();
    }

    /// <summary>Reads the record out of a file's bytes. False with a reason (no secrets in it) when damaged.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, string fileKey, out string record, out string reason)
    {
        record = "";
        int at = 0;
        if (!TryReadString(bytes, ref at, out string s1) || !TryReadString(bytes, ref at, out string s2))
        {
            reason = "the file ends inside a string or holds a bad length";
            return false;
        }
        if (at != bytes.Length)
        {
            reason = "unexpected bytes after the record";
            return false;
        }
        if (!Encrypt.TryStringDecoder(s1, fileKey, out string saveKey, out _) || !IsSaveKey(saveKey))
        {
            reason = "the record key does not decipher under this build's file key";
            return false;
        }
        if (!Encrypt.TryStringDecoder(s2, saveKey, out record, out _))
        {
            reason = "the record does not decipher";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>Eight characters with codes 48 to 90: digits, seven punctuation marks, capitals.</summary>
    public static bool IsSaveKey(string k)
    {
        if (k.Length != KEY_LENGTH) return false;
        foreach (char c in k) if (c < 48 || c > 90) return false;
        return true;
    }

    public static string NewSaveKey(Func<int, int, int> randomInt)
    {
        Span<char> k = stackalloc char[KEY_LENGTH];
        for (int i = 0; i < KEY_LENGTH; i++) k[i] = (char)randomInt(48, 91);
        return new string(k);
    }

    private static bool TryReadString(ReadOnlySpan<byte> bytes, ref int at, out string text)
    {
        text = "";
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (at >= bytes.Length || shift > 28) return false;
            byte b = bytes[at++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length < 0 || length > bytes.Length - at || length % 2 != 0) return false;
        try { text = StrictUtf16.GetString(bytes.Slice(at, length)); }
        catch (ArgumentException) { return false; }
        at += length;
        return true;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> through a synced temporary file: write
    /// "path.tmp", flush it to disk, rename it over the file, sync the folder. <paramref name="wrap"/> lets tests
    /// interpose on the temporary file's stream and <paramref name="storage"/> on the steps themselves. Throws
    /// on failure, after removing the temporary file; the old file is then untouched.
    /// </summary>
    public static void WriteAtomic(string path, byte[] bytes, Func<Stream, Stream>? wrap = null, ISaveStorage? storage = null)
    {
        storage ??= DiskSaveStorage.Instance;
        string tmp = path + TEMP_SUFFIX;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        try
        {
            using (var file = storage.CreateTemporary(tmp))
            {
                Stream s = wrap is null ? file : wrap(file);
                s.Write(bytes, 0, bytes.Length);
                s.Flush();
                storage.FlushToDisk(file);
            }
            storage.Replace(tmp, path);
        }
        catch
        {
            storage.TryDelete(tmp);
            throw;
        }
        if (!string.IsNullOrEmpty(folder)) storage.SyncFolder(folder);
    }
}

/// <summary>The file steps of a save, in the order <see cref="SaveFile.WriteAtomic"/> takes them; tests record them.</summary>
internal interface ISaveStorage
{
    Stream CreateTemporary(string path);

    /// <summary>Puts the temporary file's bytes on the disk (fsync), before it may replace the old file.</summary>
    void FlushToDisk(Stream file);

    /// <summary>Renames the temporary file over the target in one step.</summary>
    void Replace(string temporary, string path);

    /// <summary>Puts the folder entry of the rename on the disk, so the new file survives a crash.</summary>
    void SyncFolder(string folder);

    void TryDelete(string path);
}

/// <summary>The real file system.</summary>
internal sealed class DiskSaveStorage : ISaveStorage
{
    public static readonly DiskSaveStorage Instance = new();

    public Stream CreateTemporary(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void FlushToDisk(Stream file) => ((FileStream)file).Flush(flushToDisk: true);

    public void Replace(string temporary, string path) => File.Move(temporary, path, overwrite: true);

    public void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = Posix.Open(folder);
            if (fd < 0) return;
            if (Posix.fsync(fd) != 0)
                DebugUtils.LogWarning("Could not sync the save folder " + folder + " (error " + Marshal.GetLastPInvokeError() + "); the rename is left to the system");
            _ = Posix.close(fd); // a read-only folder handle: nothing is lost when closing it fails
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The file itself is on disk already; only the rename's durability is left to the system.
        }
    }

    private static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        private static extern unsafe int open(byte* path, int flags);

        /// <summary>Opens <paramref name="path"/> read-only; its name goes to the C library as UTF-8.</summary>
        public static unsafe int Open(string path)
        {
            fixed (byte* name = Encoding.UTF8.GetBytes(path + "\0")) return open(name, 0);
        }

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
