namespace Quiver;

public sealed partial class TextManager
{
    /// <summary>The text without its six-digit colour tags such as [ff0000]; short tags like [-] stay.</summary>
    public static string RemoveColor(string? _str)
    {
        if (string.IsNullOrEmpty(_str)) return "";
        var s = _str;
        int pos = s.Length - 1;
        while (pos >= 0)
        {
            int close = s.LastIndexOf(']', pos);
            if (close < 7) break;
            if (s[close - 7] == '[')
            {
                s = s.Remove(close - 7, 8);
                pos = close - 8;
                if (pos < 0) break;
            }
            else pos = close - 1;
        }
        return s;
    }
}
