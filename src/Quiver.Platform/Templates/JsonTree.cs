/*
 * Turns UTF-8 JSON bytes into a tree of values that keep their source offsets. Parse drives a
 * Utf8JsonReader, and ReadValue recurses through it, building one node per value. Offsets count
 * from the start of the caller's array, including any byte order mark, so LineAndColumn can be
 * given the same array and a node's offset later. Failures of the reader and of the checks made
 * here both surface as JsonSyntaxError.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quiver.Platform;

/// <summary>
/// True and False are separate kinds, so a boolean's value is read from the kind itself.
/// </summary>
public enum JsonKind { Object, Array, String, Number, True, False, Null }

/// <summary>A parsed JSON value that remembers where it started in the source, for error messages.</summary>
public sealed class JsonValue
{
    /// <summary>
    /// Shared by all values without members or elements, so these empty lists must never be added
    /// to.
    /// </summary>
    private static readonly List<KeyValuePair<string, JsonValue>> NoProps = new();
    private static readonly List<JsonValue> NoItems = new();

    internal JsonValue(JsonKind kind, int offset) { Kind = kind; Offset = offset; }

    public JsonKind Kind { get; }
    /// <summary>Byte offset of the value's first character in the source.</summary>
    public int Offset { get; }
    /// <summary>
    /// Stays "" for other kinds, as Number stays 0, so check Kind before relying on either.
    /// </summary>
    public string String { get; internal set; } = "";
    public double Number { get; internal set; }
    /// <summary>Set for numbers written without fraction or exponent that fit a long.</summary>
    public long? Integer { get; internal set; }
    /// <summary>
    /// Null unless the value is an object; source order is kept. ItemList does the same for arrays.
    /// </summary>
    internal List<KeyValuePair<string, JsonValue>>? PropList;
    internal List<JsonValue>? ItemList;

    public IReadOnlyList<KeyValuePair<string, JsonValue>> Properties => PropList ?? NoProps;
    public IReadOnlyList<JsonValue> Items => ItemList ?? NoItems;

    public JsonValue? this[string key]
    {
        get
        {
            // Scans linearly and compares keys exactly. A missing key, or a value that is not an
            // object, gives null, whereas a key written with a JSON null gives a JsonValue of kind
            // Null.
            if (PropList is null) return null;
            foreach (var kv in PropList)
                if (kv.Key == key) return kv.Value;
            return null;
        }
    }

    public string KindName => Kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => "an array",
        JsonKind.String => "a string",
        JsonKind.Number => "a number",
        JsonKind.True or JsonKind.False => "a boolean",
        _ => "null",
    };
}

/// <summary>Thrown by <see cref="JsonTree.Parse"/> for malformed JSON; carries a 1-based line and column.</summary>
public sealed class JsonSyntaxError : Exception
{
    /// <summary>
    /// The message does not include the position, so whoever reports the error must add Line and
    /// Column.
    /// </summary>
    public JsonSyntaxError(string message, int line, int column) : base(message) { Line = line; Column = column; }
    public int Line { get; }
    public int Column { get; }
}

/// <summary>Reads JSON (comments allowed, no trailing commas, no duplicate keys) into <see cref="JsonValue"/> trees.</summary>
public static class JsonTree
{
    /// <summary>
    /// The reader refuses deeper nesting, which also bounds the recursion of ReadValue.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>Parses the bytes; any malformed input ends in a <see cref="JsonSyntaxError"/>, never another exception.</summary>
    public static JsonValue Parse(byte[] utf8)
    {
        var span = utf8.AsSpan();
        // Utf8JsonReader does not accept a byte order mark, so it is cut off here and its length
        // added back to reader positions: with a 3-byte mark, a value at reader index 0 gets
        // offset 3.
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        int skipped = utf8.Length - span.Length;
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxDepth });
        try
        {
            if (!reader.Read()) throw Error(utf8, 0, "the file holds no JSON value");
            var root = ReadValue(ref reader, utf8, skipped);
            // Reads once more so that content after the root value is rejected instead of ignored.
            if (reader.Read()) throw Error(utf8, skipped + (int)reader.TokenStartIndex, "unexpected text after the JSON value");
            return root;
        }
        catch (JsonException e)
        {
            // the reader's line numbers are 0-based and its positions are bytes in the line
            throw new JsonSyntaxError(CleanMessage(e.Message), (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1);
        }
        catch (InvalidOperationException e)
        {
            // GetString throws this for text that is not valid Unicode, such as a lone surrogate
            // escape. The reader was passed by reference, so it still stands on the offending
            // token.
            throw Error(utf8, skipped + (int)reader.TokenStartIndex, e.Message);
        }
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last one, the closing
    /// bracket for a container, so the caller's next Read moves to what follows.
    /// </summary>
    private static JsonValue ReadValue(ref Utf8JsonReader r, byte[] src, int skipped)
    {
        int at = skipped + (int)r.TokenStartIndex;
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var v = new JsonValue(JsonKind.Object, at) { PropList = new() };
                while (true)
                {
                    if (!r.Read()) throw Error(src, src.Length, "unterminated object");
                    if (r.TokenType == JsonTokenType.EndObject) return v;
                    int keyAt = skipped + (int)r.TokenStartIndex;
                    string key = r.GetString()!;
                    // The lookup also catches a repeat of a key whose first value was a JSON null,
                    // since that is stored as a JsonValue.
                    if (v[key] is not null) throw Error(src, keyAt, $"duplicate key \"{key}\"");
                    if (!r.Read()) throw Error(src, src.Length, "unterminated object");
                    v.PropList.Add(new(key, ReadValue(ref r, src, skipped)));
                }
            }
            case JsonTokenType.StartArray:
            {
                var v = new JsonValue(JsonKind.Array, at) { ItemList = new() };
                while (true)
                {
                    if (!r.Read()) throw Error(src, src.Length, "unterminated array");
                    if (r.TokenType == JsonTokenType.EndArray) return v;
                    v.ItemList.Add(ReadValue(ref r, src, skipped));
                }
            }
            case JsonTokenType.String:
                return new JsonValue(JsonKind.String, at) { String = r.GetString()! };
            case JsonTokenType.Number:
            {
                var v = new JsonValue(JsonKind.Number, at);
                // A literal such as 1e999 can parse to infinity, hence the separate finite check.
                if (!r.TryGetDouble(out double d) || !double.IsFinite(d)) throw Error(src, at, "number out of range");
                v.Number = d;
                var raw = Encoding.UTF8.GetString(r.ValueSpan);
                // "-5" sets Integer to -5, but "5.0" and "5e0" leave it null. So does
                // 9223372036854775808, one above the largest long, which survives only as the
                // rounded Number.
                if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l))
                    v.Integer = l;
                return v;
            }
            case JsonTokenType.True: return new JsonValue(JsonKind.True, at);
            case JsonTokenType.False: return new JsonValue(JsonKind.False, at);
            case JsonTokenType.Null: return new JsonValue(JsonKind.Null, at);
            default: throw Error(src, at, $"unexpected {r.TokenType}");
        }
    }

    /// <summary>1-based line and column (in characters) of a byte offset.</summary>
    public static (int Line, int Column) LineAndColumn(byte[] src, int offset)
    {
        offset = Math.Clamp(offset, 0, src.Length);
        int line = 1, lineStart = 0;
        for (int i = 0; i < offset; i++)
            if (src[i] == (byte)'\n') { line++; lineStart = i + 1; }
        int col = 1;
        // The byte order mark is not counted as a column, so a value right after it is at column
        // 1.
        if (lineStart == 0 && src.AsSpan().StartsWith(Encoding.UTF8.Preamble)) lineStart = Math.Min(3, offset);
        for (int i = lineStart; i < offset; i++)
            if ((src[i] & 0xC0) != 0x80) col++; // count characters, not continuation bytes
        return (line, col);
    }

    private static JsonSyntaxError Error(byte[] src, int offset, string message)
    {
        var (l, c) = LineAndColumn(src, offset);
        return new JsonSyntaxError(message, l, c);
    }

    private static string CleanMessage(string m)
    {
        // "'x' is invalid after a value. Expected ... LineNumber: 3 | BytePositionInLine: 4." -> drop the position tail
        int i = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        // A message without the tail gives -1 and is kept whole.
        return (i > 0 ? m[..i] : m).TrimEnd();
    }
}
