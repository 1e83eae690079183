/*
 * Compiles the key list and the language files into binary string lists that share one row order,
 * so row n of a language is the text of key n. Compile writes files only if Build returns them,
 * and Build returns null after any error, so a partial set is not written. CheckPlaceholders
 * compares each translation with its English row, using Placeholders to parse both.
 */
namespace Quiver.Content;

/// <summary>Writes "dat/TEXT_HEAD.bytes" (the keys) and one file per language code from content/text.</summary>
public sealed class TextCompiler : IContentCompiler
{
    public string Name => "texts";

    public void Compile(ContentBuildContext ctx)
    {
        // a content folder without texts builds none, as with every other kind of content
        if (!Directory.Exists(TextSource.Folder(ctx.SourceRoot))) return;
        using var culture = InvariantCulture.Begin();
        var outputs = Build(ctx);
        if (outputs is null) return;
        foreach (var (name, bytes) in outputs) ctx.Write($"dat/{name}.bytes", bytes);
    }

    /// <summary>The checked files by name ("TEXT_HEAD", "CN", ...); null after any error.</summary>
    public static List<(string Name, byte[] Bytes)>? Build(ContentBuildContext ctx)
    {
        int before = ctx.Errors.Count;
        void Error(string f, int l, int c, string m) => ctx.Error(f, l, c, m);
        var keys = TextSource.ReadKeys(ctx.SourceRoot, Error);
        string folder = TextSource.Folder(ctx.SourceRoot);
        if (keys is null)
        {
            ctx.Error(Path.Combine(folder, TextSource.KeysFile), "the key list is missing: one key a line, in row order");
            return null;
        }
        var keyNames = new List<string>(keys.Count);
        foreach (var (k, _) in keys) keyNames.Add(k);
        var outputs = new List<(string, byte[])> { ("TEXT_HEAD", TableBinary.WriteStrings(keyNames)) };

        Dictionary<string, (string Text, int Line)>? english = null;
        string englishPath = Path.Combine(folder, "EN.txt");
        // English is read ahead so that each language can be compared with it. Messages are
        // dropped here because the loop below reports them when it reads the listed languages;
        // without the file the comparison is skipped.
        if (File.Exists(englishPath)) english = TextSource.ReadLanguage(englishPath, static (_, _, _, _) => { });

        foreach (var code in TextSource.Languages)
        {
            string path = Path.Combine(folder, code + ".txt");
            if (!File.Exists(path))
            {
                ctx.Error(path, $"the texts of {code} are missing");
                continue;
            }
            var texts = TextSource.ReadLanguage(path, Error);
            var rows = new List<string>(keys.Count);
            var known = new HashSet<string>(keyNames, StringComparer.Ordinal);
            foreach (var (key, (_, line)) in texts)
                if (!known.Contains(key)) ctx.Error(path, line, 1, $"the key \"{key}\" is not in {TextSource.KeysFile}");
            foreach (var (key, keyLine) in keys)
            {
                if (!texts.TryGetValue(key, out var entry) || entry.Text.Length == 0)
                {
                    ctx.Error(path, entry.Line, 0, $"the row \"{key}\" ({TextSource.KeysFile} line {keyLine}) has no text in {code}");
                    rows.Add("");
                    continue;
                }
                // English gets null because it has nothing to be compared with, and so does a row
                // that English lacks; the syntax of the placeholders is checked even then.
                CheckPlaceholders(ctx, path, entry.Line, key, entry.Text, code == "EN" ? null : english?.GetValueOrDefault(key).Text);
                rows.Add(entry.Text);
            }
            outputs.Add((code, TableBinary.WriteStrings(rows)));
        }
        return ctx.Errors.Count == before ? outputs : null;
    }

    /// <summary>
    /// Placeholders are {n} with a decimal n; "{{" and "}}" stand for braces. A translation may use only
    /// the placeholders its English row has, since the game passes the English row's arguments.
    /// </summary>
    public static void CheckPlaceholders(ContentBuildContext ctx, string file, int line, string key, string text, string? english)
    {
        var used = Placeholders(text, out string? problem, out int at);
        if (problem is not null)
        {
            // The column counts the key, one separator and the 1-based start: after a 5-letter key
            // the text begins at column 7, so a problem at index 3 is at column 10.
            ctx.Error(file, line, key.Length + 2 + at, $"\"{key}\": {problem}");
            return;
        }
        if (english is null) return;
        var allowed = Placeholders(english, out _, out _);
        // Only extra placeholders are errors; a translation may leave out or reorder those of the
        // English row.
        foreach (int n in used)
            if (!allowed.Contains(n))
                ctx.Error(file, line, key.Length + 2, $"\"{key}\" uses {{{n}}}, which the English row does not have");
    }

    /// <summary>
    /// Collects the distinct numbers and stops at the first problem, with its index in at. \"{0} of
    /// {{x}} {12}\" gives 0 and 12, since doubled braces are skipped as pairs.
    /// </summary>
    public static HashSet<int> Placeholders(string text, out string? problem, out int at)
    {
        var used = new HashSet<int>();
        problem = null;
        at = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { i++; continue; }
                problem = "a lone \"}\"; write \"}}\" for a brace";
                at = i;
                return used;
            }
            if (c != '{') continue;
            if (i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
            int end = text.IndexOf('}', i + 1);
            string inner = end < 0 ? "" : text[(i + 1)..end];
            // At most two ASCII digits are allowed, so numbers run from 0 to 99 and the parse
            // below cannot fail or overflow.
            if (end < 0 || inner.Length == 0 || inner.Length > 2 || !inner.All(char.IsAsciiDigit))
            {
                problem = end < 0 ? "a \"{\" without its \"}\"" : $"\"{{{inner}}}\" is not a placeholder; write {{0}}, {{1}}, ... or \"{{{{\" for a brace";
                at = i;
                return used;
            }
            used.Add(int.Parse(inner, System.Globalization.CultureInfo.InvariantCulture));
            // Jumps to the closing brace, and the loop then steps past it; otherwise that brace
            // would be seen as a lone one.
            i = end;
        }
        return used;
    }
}
