using System.Security.Cryptography;
using System.Text;
using Quiver.Platform;

namespace Quiver;

/// <summary>Hex text of bytes, MD5 digests and a recursive layer setter.</summary>
public static class KX_Utils
{
    /// <summary>The bytes as lower-case hex, two digits per byte.</summary>
    public static string GetString(byte[] _data) => Convert.ToHexStringLower(_data);

#pragma warning disable CA5351 // MD5 names accounts and checks downloaded packages against the catalogue's digests; both formats use it
    public static string GetMd5Hash(byte[] _data) => Convert.ToHexStringLower(MD5.HashData(_data));

    public static string GetMd5Hash(string input) => GetMd5Hash(Encoding.UTF8.GetBytes(input));

    public static void PreLinkSomeLibraries()
    {
        using var md5 = MD5.Create();
    }
#pragma warning restore CA5351

    /// <summary>Sets the layer of <paramref name="go"/> and, depth first in child order, of every descendant.</summary>
    public static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i).gameObject, layer);
    }
}
