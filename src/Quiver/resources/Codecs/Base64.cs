using System.Text;

namespace Quiver;

/// <summary>Base64 text helpers (standard alphabet, "=" padding, no line breaks).</summary>
public static class Base64
{
    public static string EncodeBase64(string code)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(code);
        return OrCode(code, bytes, static b => Convert.ToBase64String(b));
    }

    public static string DecodeBase64(string code)
    {
        byte[] bytes = Convert.FromBase64String(code);
        return OrCode(code, bytes, static b => Encoding.UTF8.GetString(b));
    }

    /// <summary>An unknown encoding name is the caller's error and is not caught.</summary>
    public static string EncodeBase64(string code, string code_type)
    {
        byte[] bytes = Encoding.GetEncoding(GetCodeType(ref code_type)).GetBytes(code);
        return OrCode(code, bytes, static b => Convert.ToBase64String(b));
    }

    /// <summary>Text that is not Base64 is the caller's error; a failing text encoding gives <paramref name="code"/> back.</summary>
    public static string DecodeBase64(string code, string code_type)
    {
        byte[] bytes = Convert.FromBase64String(code);
        string name = GetCodeType(ref code_type);
        return OrCode(code, bytes, b => Encoding.GetEncoding(name).GetString(b));
    }

    // a conversion that fails gives the text back unchanged
    private static string OrCode(string code, byte[] bytes, Func<byte[], string> convert)
    {
        try { return convert(bytes); }
        catch { return code; }
    }

    public static string GetCodeType(ref string code_type)
    {
        if (string.IsNullOrEmpty(code_type)) code_type = "utf-8";
        return code_type;
    }
}
