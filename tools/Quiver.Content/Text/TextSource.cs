using System.Text;

namespace Quiver.Content;

/// <summary>
/// The authored texts: content/text/keys.txt names the rows in order (one key a line) and
/// content/text/&lt;CODE&gt;.txt holds "key&lt;TAB&gt;text" lines for one language. In texts, \n is a line
/// break, \t a tab and \\ a backslash. Blank lines and lines starting with "#" are skipped.
/// </summary>
public static class TextSource
{
    public const string KeysFile = "keys.txt";

    /// <summary>Language codes in the order of the game's language numbers.</summary>
    public static readonly IReadOnlyList<string> Languages = new[] { "CN", "EN", "FR", "SP", "PT", "IT", "GM", "RU", "JP", "KR", "TCN" };

    public static string Folder(string sourceRoot) => Path.Combine(sourceRoot, "text");

    /// <summary>The keys in row order with their lines; null when the file is missing.</summary>
    public static List<(string Key, int Line)>? ReadKeys(string sourceRoot, Action<string, int, int, string> error)
    {
        string path = Path.Combine(Folder(sourceRoot), KeysFile);
        if (!File.Exists(path)) return null;
        var keys = new List<(string, int)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int line = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            line++;
            string k = raw.Trim();
            if (k.Length == 0 || k[0] == '#') continue;
            if (k.Contains('\t') || k.Contains(' ')) { error(path, line, 1, $"the key \"{k}\" holds a blank; keys are single words"); continue; }
            if (!seen.Add(k)) { error(path, line, 1, $"duplicate key \"{k}\""); continue; }
            keys.Add((k, line));
        }
        return keys;
    }

    public static HashSet<string>? ReadKeySet(string sourceRoot)
    {
        var keys = ReadKeys(sourceRoot, static (_, _, _, _) => { });
        if (keys is null) return null;
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (k, _) in keys) set.Add(k);
        return set;
    }

    /// <summary>One language file: key to (text, line).</summary>
    public static Dictionary<string, (string Text, int Line)> ReadLanguage(string path, Action<string, int, int, string> error)
    {
        var texts = new Dictionary<string, (string, int)>(StringComparer.Ordinal);
        int line = 0;
        foreach (var raw in File.ReadAllLines(path, Encoding.UTF8))
        {
            line++;
            if (raw.Trim().Length == 0 || raw.TrimStart()[0] == '#') continue;
            int tab = raw.IndexOf('\t');
            if (tab <= 0) { error(path, line, 1, "a line must be the key, a tab and the text"); continue; }
            string key = raw[..tab].Trim();
            string? text = Unescape(raw[(tab + 1)..], out int badAt);
            if (text is null) { error(path, line, tab + 2 + badAt, "unknown escape; use \\n, \\t or \\\\"); continue; }
            if (!texts.TryAdd(key, (text, line))) error(path, line, 1, $"the key \"{key}\" is given twice (first on line {texts[key].Item2})");
        }
        return texts;
    }

    private static string? Unescape(string s, out int badAt)
    {
        badAt = 0;
        if (!s.Contains('\\')) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\') { sb.Append(s[i]); continue; }
            char next = i + 1 < s.Length ? s[i + 1] : '\0';
            switch (next)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case '\\': sb.Append('\\'); break;
                default: badAt = i; return null;
            }
            i++;
        }
        return sb.ToString();
    }
}
