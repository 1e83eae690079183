/*
 * Gives save tests a throwaway folder, a stream that runs out of room, and a way to damage record
 * text. TempSaveFolder creates its directory on construction and deletes it in Dispose, so its
 * owner has to dispose it. FailingStream forwards writes to an inner stream and carries its
 * remaining budget from call to call. TextMutator keeps no state between calls: the caller's
 * Random decides each edit, so the same seed repeats the same damage.
 */
namespace Quiver.Tests;

/// <summary>A fresh save folder per test, removed afterwards.</summary>
public sealed class TempSaveFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quiver-tests", Guid.NewGuid().ToString("N"));

    public TempSaveFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Sorted because GetFiles promises no order, and tests compare the result with a fixed list.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Writes through to the real file until a byte budget is spent, then fails like a full disk.</summary>
public sealed class FailingStream : Stream
{
    private readonly Stream mInner;
    private int mBudget;

    public FailingStream(Stream inner, int budget) { mInner = inner; mBudget = budget; }

    /// <summary>
    /// With a budget of 10, a write of 4 passes and leaves 6; a following write of 8 stores its
    /// first 6 bytes and then throws, so a partial file is left behind.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count)
    {
        int n = Math.Min(count, mBudget);
        mInner.Write(buffer, offset, n);
        mInner.Flush();
        mBudget -= n;
        if (n < count) throw new IOException("No space left on device (simulated).");
    }

    public override void Flush() => mInner.Flush();
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => mInner.Length;
    public override long Position { get => mInner.Position; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}

/// <summary>Seeded edits of a record text: characters replaced or dropped, JSON tokens inserted.</summary>
public static class TextMutator
{
    private static readonly string[] Tokens = { "\\ud800", "\"", "{", "}", "[]", "null", "1e999", ",", ":", ";", "-", "\\", "\u00e9" };

    public static string Mutate(string text, Random rng, string alphabet)
    {
        var sb = new System.Text.StringBuilder(text);
        for (int e = rng.Next(1, 5); e > 0; e--)
        {
            // The position may equal the length. Both guarded cases then fail and the default
            // inserts at the end, which also keeps an empty text from being indexed.
            int at = rng.Next(sb.Length + 1);
            switch (rng.Next(3))
            {
                case 0 when at < sb.Length: sb[at] = alphabet[rng.Next(alphabet.Length)]; break;
                case 1 when at < sb.Length: sb.Remove(at, 1); break;
                default: sb.Insert(at, Tokens[rng.Next(Tokens.Length)]); break;
            }
        }
        return sb.ToString();
    }
}
