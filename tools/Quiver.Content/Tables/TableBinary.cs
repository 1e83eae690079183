using System.Globalization;
using System.Text;

namespace Quiver.Content;

/// <summary>
/// The binary table format the game reads: a type-row flag, row and column counts, one type name per
/// column, then the cells column by column. Strings are a 7-bit byte count followed by UTF-16LE text.
/// </summary>
public static class TableBinary
{
    public const string String = "String";
    public const string Num8 = "Num8";
    public const string Num16 = "Num16";
    public const string Num32 = "Num32";
    public const string Float = "Float";
    public const string Bool = "Bool";
    public const string Useless = "Useless";

    public static readonly IReadOnlyList<string> Types = new[] { String, Num8, Num16, Num32, Float, Bool, Useless };

    /// <summary>Turns a cell's text into the value its column type stores; numbers use the invariant culture.</summary>
    public static bool TryConvert(string type, string text, out object? value, out string error)
    {
        value = null;
        error = "";
        var inv = CultureInfo.InvariantCulture;
        switch (type)
        {
            case String: value = text; return true;
            case Useless: return true;
            case Num8 when sbyte.TryParse(text, NumberStyles.Integer, inv, out var b): value = b; return true;
            case Num16 when short.TryParse(text, NumberStyles.Integer, inv, out var s): value = s; return true;
            case Num32 when int.TryParse(text, NumberStyles.Integer, inv, out var i): value = i; return true;
            case Float when float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f): value = f; return true;
            case Bool:
                switch (text.Trim().ToLowerInvariant())
                {
                    case "1": case "true": value = true; return true;
                    case "0": case "false": value = false; return true;
                }
                break;
        }
        error = type switch
        {
            Num8 => $"\"{text}\" is not an integer from -128 to 127",
            Num16 => $"\"{text}\" is not an integer from -32768 to 32767",
            Num32 => $"\"{text}\" is not a 32-bit integer",
            Float => $"\"{text}\" is not a finite number (write it with \".\" as the decimal point)",
            Bool => $"\"{text}\" is not 0, 1, true or false",
            _ => $"unknown column type \"{type}\"",
        };
        return false;
    }

    /// <summary>Writes a typed table; each row holds one value per column of the kind <see cref="TryConvert"/> gives.</summary>
    public static byte[] Write(IReadOnlyList<string> types, IReadOnlyList<object?[]> rows)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.Unicode, leaveOpen: true))
        {
            w.Write((byte)1);
            w.Write(rows.Count);
            w.Write(types.Count);
            foreach (var t in types) w.Write(t);
            for (int c = 0; c < types.Count; c++)
            {
                string type = types[c];
                for (int r = 0; r < rows.Count; r++)
                {
                    object? v = rows[r][c];
                    switch (type)
                    {
                        case Useless: break;
                        case String: w.Write((string)(v ?? "")); break;
                        case Num8: w.Write((sbyte)(v ?? (sbyte)0)); break;
                        case Num16: w.Write((short)(v ?? (short)0)); break;
                        case Num32: w.Write((int)(v ?? 0)); break;
                        case Float: w.Write((float)(v ?? 0f)); break;
                        case Bool: w.Write((byte)((bool)(v ?? false) ? 1 : 0)); break;
                        default: throw new ArgumentException($"unknown column type \"{type}\"", nameof(types));
                    }
                }
            }
        }
        return ms.ToArray();
    }

    /// <summary>A text file: the row count, then one string per row.</summary>
    public static byte[] WriteStrings(IReadOnlyList<string> rows)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.Unicode, leaveOpen: true))
        {
            w.Write(rows.Count);
            foreach (var s in rows) w.Write(s);
        }
        return ms.ToArray();
    }
}
