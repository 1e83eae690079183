/*
 * Compares the MD5 and hex helpers of KX_Utils with known digests and texts, for string and for
 * byte input.
 */
namespace Quiver.Tests.frame;

public sealed class KX_UtilsTests
{
    // RFC 1321 test suite
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Md5OfTextIsLowerCaseHex(string input, string digest)
    {
        // The 80-digit input is longer than MD5's 64-byte block, so it covers hashing over more
        // than one block.
        Assert.Equal(digest, KX_Utils.GetMd5Hash(input));
        Assert.Equal(digest, KX_Utils.GetMd5Hash(System.Text.Encoding.UTF8.GetBytes(input)));
    }

    /// <summary>
    /// U+00E9 is the two bytes C3 A9 in UTF-8 but one byte in Latin-1, so another encoding would
    /// change the digest.
    /// </summary>
    [Fact]
    public void Md5HashesTheUtf8BytesOfText() =>
        Assert.Equal(KX_Utils.GetMd5Hash(new byte[] { 0xC3, 0xA9 }), KX_Utils.GetMd5Hash("\u00e9"));

    [Fact]
    public void HexTextHasTwoLowerCaseDigitsPerByte()
    {
        // 0x0F must give 0f: a dropped leading zero would shorten the text.
        Assert.Equal("00ab0fff", KX_Utils.GetString(new byte[] { 0x00, 0xAB, 0x0F, 0xFF }));
        Assert.Equal("", KX_Utils.GetString(Array.Empty<byte>()));
    }
}
