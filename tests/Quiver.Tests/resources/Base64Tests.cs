/*
 * Pins Base64 encoding and decoding of text: UTF-8 by default, named encodings, and which bad
 * inputs throw.
 */
namespace Quiver.Tests;

public class Base64Tests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("f", "Zg==")]
    [InlineData("foobar", "Zm9vYmFy")]
    [InlineData("箭", "566t")]
    public void Encodes_utf8_with_padding(string text, string b64)
    {
        Assert.Equal(b64, Base64.EncodeBase64(text));
        Assert.Equal(text, Base64.DecodeBase64(b64));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_encoding_name_means_utf8(string? name)
    {
        // An empty or null name must behave exactly like the overload without one, and GetCodeType
        // also rewrites its ref argument to "utf-8".
        Assert.Equal(Base64.EncodeBase64("héllo"), Base64.EncodeBase64("héllo", name!));
        Assert.Equal("héllo", Base64.DecodeBase64(Base64.EncodeBase64("héllo"), name!));
        string type = name!;
        Assert.Equal("utf-8", Base64.GetCodeType(ref type));
        Assert.Equal("utf-8", type);
    }

    [Fact]
    public void Named_encodings_and_unguarded_errors()
    {
        // UTF-16 is little-endian without a byte order mark: 68 00 E9 00 gives aADpAA==.
        Assert.Equal("aADpAA==", Base64.EncodeBase64("hé", "utf-16"));
        Assert.Equal("hé", Base64.DecodeBase64("aADpAA==", "utf-16"));
        Assert.ThrowsAny<ArgumentException>(() => Base64.EncodeBase64("x", "no-such-encoding"));
        Assert.Throws<FormatException>(() => Base64.DecodeBase64("not base64!"));
        // Decoding under an unknown encoding returns the input unchanged, whereas encoding throws.
        Assert.Equal("Zg==", Base64.DecodeBase64("Zg==", "no-such-encoding"));
    }
}
