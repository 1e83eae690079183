using System.Globalization;

namespace Quiver.Platform;

/// <summary>
/// The user's language as the English name <see cref="Application.systemLanguage"/> holds ("English",
/// "Chinese", "ChineseSimplified", "ChineseTraditional", "Korean", ...; "Unknown" for others). On Linux and
/// macOS the first locale variable set decides (LC_ALL, then LC_MESSAGES, then LANG, as for translated
/// messages); without one, and on Windows, the UI culture does.
/// </summary>
public static class SystemLanguage
{
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese",
        ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["hi"] = "Hindi",
    };

    /// <summary>The language of this process's user.</summary>
    public static string Detect() => Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture, OperatingSystem.IsWindows());

    /// <summary>The language from the given variables and UI culture; tests pass their own.</summary>
    public static string Detect(Func<string, string?> env, CultureInfo uiCulture, bool windows)
    {
        if (!windows)
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = env(name);
                if (string.IsNullOrEmpty(value)) continue;
                // the first one set decides, as for the system's own messages; "C" and "POSIX" are untranslated
                return FromLocale(value) ?? "English";
            }
        }
        return FromLocale(uiCulture.Name) ?? "English";
    }

    /// <summary>
    /// The language of a POSIX locale ("zh_CN.UTF-8", "ko_KR", "pt_BR@euro") or a culture name ("zh-Hant-TW");
    /// null when it names none ("C", "POSIX", the invariant culture).
    /// </summary>
    public static string? FromLocale(string locale)
    {
        int cut = locale.IndexOfAny(['.', '@']);
        if (cut >= 0) locale = locale[..cut];
        var parts = locale.Split('_', '-');
        string lang = parts[0];
        if (lang.Length == 0 || lang.Equals("C", StringComparison.OrdinalIgnoreCase) || lang.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
            return null;
        if (lang.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var p in parts.Skip(1))
            {
                switch (p.ToUpperInvariant())
                {
                    case "HANS" or "CN" or "SG": return "ChineseSimplified";
                    case "HANT" or "TW" or "HK" or "MO": return "ChineseTraditional";
                }
            }
            return "Chinese";
        }
        return Names.TryGetValue(lang, out var n) ? n : "Unknown";
    }
}
