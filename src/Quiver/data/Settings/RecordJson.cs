using System.Text;
using System.Text.Json;

namespace Quiver;

/// <summary>The flat JSON objects of string members that both save records use.</summary>
internal static class RecordJson
{
    /// <summary>Compact JSON of one object; members appear in the order they are written.</summary>
    public static string Write(Action<Utf8JsonWriter> members)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// The member's text, or null when absent. Members are written as strings; a number or truth value
    /// written by hand is taken by its text, and anything else counts as absent.
    /// </summary>
    public static string? Text(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out JsonElement v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            _ => null,
        };
    }

    /// <summary>Parses an object, or gives null for text that is not one (never throws).</summary>
    public static JsonDocument? ParseObject(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && AllTextReadable(doc.RootElement)) return doc;
            doc.Dispose();
        }
        catch (JsonException) { }
        return null;
    }

    // An escaped lone surrogate ("\ud800") is valid JSON but no string: reading such a name or value
    // throws, so a document holding one is refused here, once, instead of at every lookup.
    private static bool AllTextReadable(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (JsonProperty p in e.EnumerateObject())
                        if (p.Name is null || !AllTextReadable(p.Value)) return false;
                    return true;
                case JsonValueKind.Array:
                    foreach (JsonElement item in e.EnumerateArray())
                        if (!AllTextReadable(item)) return false;
                    return true;
                case JsonValueKind.String:
                    return e.GetString() is not null;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
