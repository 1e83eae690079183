using System.Text.Json;

namespace Quiver.Platform;

/// <summary>
/// A JSON document may escape half of a surrogate pair ("\ud800"): it parses, but reading that text
/// throws <see cref="InvalidOperationException"/>. Readers call <see cref="FindBrokenText"/> once after
/// parsing, so such a file is reported with its JSON path in the reader's own error type.
/// </summary>
public static class JsonText
{
    public const string BrokenTextMessage = "the text holds an escaped lone surrogate (\\uD800 to \\uDFFF without its pair)";

    /// <summary>The JSON path of the first key or text that cannot be read as a string, or null when all can.</summary>
    public static string? FindBrokenText(JsonElement e, string path = "$")
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(e) ? null : path;
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (FindBrokenText(item, $"{path}[{i}]") is { } bad) return bad;
                    i++;
                }
                return null;
            }
            case JsonValueKind.Object:
            {
                int i = 0;
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return $"{path} (key {i + 1})"; }
                    if (FindBrokenText(p.Value, $"{path}.{name}") is { } bad) return bad;
                    i++;
                }
                return null;
            }
            default:
                return null;
        }
    }

    private static bool Readable(JsonElement e)
    {
        try
        {
            e.GetString();
            return true;
        }
        catch (InvalidOperationException) { return false; }
    }
}
