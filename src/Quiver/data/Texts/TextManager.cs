using Quiver.Platform;
using static System.FormattableString;

namespace Quiver;

/// <summary>
/// The texts of one language, by row number (<see cref="Text"/>) or by the key the header "TEXT_HEAD"
/// gives each row. Every language has one file under "dat/".
/// </summary>
public sealed partial class TextManager
{
    public enum LANGUAGE { CN = 0, EN = 1, FR = 2, SP = 3, PT = 4, IT = 5, GM = 6, RU = 7, JP = 8, KR = 9, TCN = 10, NA = 11 }

    public const int LANGUAGE_COUNT = 11;
    public const string HEADERNAME = "TEXT_HEAD";
    public static readonly string[] FILENAME = { "CN", "EN", "FR", "SP", "PT", "IT", "GM", "RU", "JP", "KR", "TCN" };

    // the current game's (GameRoot), so two games in one process never share it

    private static TextManager? sInstance { get => GameRoot.Current.Get<TextManager>(); set => GameRoot.Current.Set(value); }
    public static TextManager Instance => sInstance ??= new TextManager();

    /// <summary>Set by <see cref="ReloadLanguage"/> for the languages written in CJK or Cyrillic script.</summary>
    public static bool USE_EASTEN_CHARACTER;

    public LANGUAGE currentLanguage { get; private set; } = LANGUAGE.NA;
    private string[]? texts;
    private int textsCount;
    private readonly Dictionary<string, int> headerDictionary = new(StringComparer.Ordinal);
    private bool mHasLoadHeader;
    private bool mHeaderFailed;
    private LANGUAGE mCurrentLoadedLanguage = LANGUAGE.NA;

    private TextManager() => Clear();

    public int TextsCount => textsCount;

    /// <summary>Forgets that the header and a language were loaded; the texts stay until the next load.</summary>
    public void Clear()
    {
        mHasLoadHeader = false;
        mCurrentLoadedLanguage = LANGUAGE.NA;
        USE_EASTEN_CHARACTER = false;
    }

    /// <summary>Back to the state of a new manager: no header, no texts, no language.</summary>
    internal void ResetForTests()
    {
        Clear();
        texts = null;
        textsCount = 0;
        headerDictionary.Clear();
        currentLanguage = LANGUAGE.NA;
    }

    /// <summary>
    /// True when the language's texts are in place (or nothing was to be done). False when its file cannot be
    /// read, and also when the header is damaged (a repeated key): then the rows are read but no key finds them.
    /// </summary>
    public bool LoadLanguage(LANGUAGE _lan)
    {
        if (!mHasLoadHeader) mHeaderFailed = !LoadHeader();
        if (_lan == LANGUAGE.NA || _lan == mCurrentLoadedLanguage) return !mHeaderFailed;
        currentLanguage = _lan;
        mCurrentLoadedLanguage = _lan;
        if (_lan >= LANGUAGE.CN && _lan <= LANGUAGE.TCN && ReadLanguageFile(FILENAME[(int)_lan])) return !mHeaderFailed;
        texts = null;
        textsCount = 0;
        return false;
    }

    public bool ReloadLanguage()
    {
        USE_EASTEN_CHARACTER = currentLanguage is LANGUAGE.CN or LANGUAGE.RU or LANGUAGE.JP or LANGUAGE.KR or LANGUAGE.TCN;
        return LoadLanguage(currentLanguage);
    }

    public void SetCurLanguage(LANGUAGE _lan) => currentLanguage = _lan;

    public string GetText(int _id) =>
        _id >= 0 && texts is not null && _id < textsCount ? texts[_id] : "";

    public string GetText(string? _key)
    {
        if (string.IsNullOrEmpty(_key)) return "";
        return GetText(headerDictionary.TryGetValue(_key, out int row) ? row : -1);
    }

    public bool ContainText(string _key) => headerDictionary.ContainsKey(_key);

    public IReadOnlyDictionary<string, int> GetTextHeader() => headerDictionary;

    /// <summary>False, logged, when the header repeats a key: then no key is known. A missing header is not a failure.</summary>
    private bool LoadHeader()
    {
        mHasLoadHeader = true;
        var rows = ReadTextFile(HEADERNAME);
        if (rows is null) return true;
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < rows.Length; i++)
            if (!keys.TryAdd(rows[i], i))
            {
                DebugUtils.LogError(Invariant($"\"dat/{HEADERNAME}\" row {i}: the key \"{rows[i]}\" is already row {keys[rows[i]]}; no text is found by key"));
                headerDictionary.Clear();
                return false;
            }
        headerDictionary.Clear();
        foreach (var (k, v) in keys) headerDictionary[k] = v;
        texts = null;
        textsCount = 0;
        return true;
    }

    private bool ReadLanguageFile(string name)
    {
        var rows = ReadTextFile(name);
        if (rows is null) return false;
        texts = rows;
        textsCount = rows.Length;
        return true;
    }

    /// <summary>The rows of "dat/" + name; null when the file is missing, empty or damaged (logged).</summary>
    private static string[]? ReadTextFile(string name)
    {
        string path = "dat/" + name;
        var asset = ResourceLibrary.instance.LoadAsset<TextAsset>(path);
        if (asset is null)
        {
            DebugUtils.LogError("Error reading tablesize  " + path);
            return null;
        }
        string[] rows;
        try { rows = ParseTextFile(asset.bytes, path); }
        catch (TableFormatException e)
        {
            DebugUtils.LogError(e.Message);
            return null;
        }
        if (rows.Length == 0)
        {
            EngineLog.Error("Error reading tablesize  " + path);
            return null;
        }
        return rows;
    }

    /// <summary>A text file: a row count, then that many strings.</summary>
    public static string[] ParseTextFile(ReadOnlySpan<byte> bytes, string fileName)
    {
        var r = new TableReader(bytes, fileName);
        int count = r.ReadInt32("the row count");
        if (count < 0) throw r.Error(Invariant($"negative row count {count}"));
        // every row takes at least its one length byte
        if (count > r.Remaining) throw r.Error(Invariant($"{count} rows cannot fit in the {r.Remaining} bytes left"));
        var rows = new string[count];
        for (int i = 0; i < count; i++) rows[i] = r.ReadString(Invariant($"row {i}"));
        return rows;
    }
}
