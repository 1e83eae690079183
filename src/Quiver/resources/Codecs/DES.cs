using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Quiver;

/// <summary>
/// DES-CBC-PKCS7 text cipher: UTF-8 plain text, an 8-character ASCII key that is also the IV,
/// cipher bytes as upper-case hex. Keeps no state between calls, so one instance may be shared.
/// Neither the key nor any text is ever written to the log; only the failure's message is.
/// The cipher is BouncyCastle's managed DES, so it works wherever .NET runs (the system's OpenSSL
/// provides DES only through its optional legacy provider).
/// </summary>
public sealed class DES
{
    private const int BLOCK = 8;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>Upper-case hex of the cipher text; the empty text on failure.</summary>
    public string DesEncrypt(string pToEncrypt, string sKey)
    {
        var result = new StringBuilder();
        try
        {
            byte[] plain = Utf8.GetBytes(pToEncrypt);
            var des = Create(sKey, encrypt: true);
            byte[] cipher = des.DoFinal(plain);
            AppendHex(result, cipher);
        }
        catch (Exception e)
        {
            DebugUtils.Log(e.Message);
        }
        return result.ToString();
    }

    /// <summary>
    /// The plain text; on failure the text of the blocks deciphered before the failure (possibly empty).
    /// Never null. Callers that must tell a good result from a damaged one use <see cref="TryDecrypt"/>.
    /// </summary>
    public string DesDecrypt(string pToDecrypt, string sKey)
    {
        var plain = new MemoryStream();
        try
        {
            byte[] cipher = ParseHex(pToDecrypt);
            Decipher(cipher, sKey, plain);
        }
        catch (Exception e)
        {
            DebugUtils.Log(e.Message);
        }
        return Utf8.GetString(plain.GetBuffer(), 0, (int)plain.Length);
    }

    /// <summary>
    /// Strict decipher for stored data: false unless the text is whole even-length hex of complete blocks,
    /// the padding is sound and the plain bytes are valid UTF-8. Logs nothing; <paramref name="error"/> says why.
    /// </summary>
    public bool TryDecrypt(string? hex, string? sKey, out string text, out string error)
    {
        text = "";
        error = "";
        try
        {
            if (hex is null || hex.Length == 0 || hex.Length % (2 * BLOCK) != 0)
            {
                error = "cipher text is not a whole number of blocks";
                return false;
            }
            byte[] cipher = ParseHex(hex);
            var plain = new MemoryStream();
            Decipher(cipher, sKey, plain);
            text = StrictUtf8.GetString(plain.GetBuffer(), 0, (int)plain.Length);
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    private static PaddedBufferedBlockCipher Create(string? key, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] keyBytes = Encoding.ASCII.GetBytes(key);
        // the same keys are refused as by the platform's DES: wrong sizes, weak and semi-weak keys
#pragma warning disable CA5351 // DES-CBC is the saved records' format; reading and writing them needs it
        if (keyBytes.Length != BLOCK) throw new CryptographicException("Specified key is not a valid size for this algorithm.");
        if (System.Security.Cryptography.DES.IsWeakKey(keyBytes) || System.Security.Cryptography.DES.IsSemiWeakKey(keyBytes))
            throw new CryptographicException("Specified key is a known weak key for 'DES' and cannot be used.");
        var des = new PaddedBufferedBlockCipher(new CbcBlockCipher(new DesEngine()), new Pkcs7Padding());
#pragma warning restore CA5351
        des.Init(encrypt, new ParametersWithIV(new KeyParameter(keyBytes), keyBytes));
        return des;
    }

    // Blocks before the last are written as they are deciphered; the last one is finished (and its
    // padding checked) on its own, so a padding failure leaves the earlier blocks in the buffer.
    private static void Decipher(byte[] cipher, string? key, MemoryStream plain)
    {
        var des = Create(key, encrypt: false);
        int bulk = cipher.Length / BLOCK * BLOCK;
        var outBuf = new byte[bulk + BLOCK];
        // the padded cipher holds the last whole block back until the end
        int n = des.ProcessBytes(cipher, 0, bulk, outBuf, 0);
        plain.Write(outBuf, 0, n);
        if (bulk != cipher.Length || bulk == 0) throw new CryptographicException("The input data is not a complete block.");
        try { n = des.DoFinal(outBuf, 0); }
        catch (InvalidCipherTextException e) { throw new CryptographicException("Padding is invalid and cannot be removed.", e); }
        plain.Write(outBuf, 0, n);
    }

    /// <summary>Pairs of hex digits (either case) to bytes; a trailing odd digit is ignored.</summary>
    private static byte[] ParseHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var bytes = new byte[hex.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(HexValue(hex, 2 * i) << 4 | HexValue(hex, 2 * i + 1));
        return bytes;
    }

    private static int HexValue(string hex, int at)
    {
        char c = hex[at];
        if (c >= '0' && c <= '9') return c - '0';
        if (c >= 'A' && c <= 'F') return c - 'A' + 10;
        if (c >= 'a' && c <= 'f') return c - 'a' + 10;
        throw new FormatException($"Not a hexadecimal digit at position {at}.");
    }

    private static void AppendHex(StringBuilder sb, byte[] bytes)
    {
        const string DIGITS = "0123456789ABCDEF";
        foreach (byte b in bytes) sb.Append(DIGITS[b >> 4]).Append(DIGITS[b & 15]);
    }
}
