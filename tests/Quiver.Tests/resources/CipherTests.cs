/*
 * Pins down the text cipher in Encrypt with fixed vectors, the padding rule and the handling of
 * bad input. StringDecoder is lenient: it answers bad input with empty, partial or garbled text.
 * TryStringDecoder is strict: it returns false and explains itself through an error text. Tests
 * that count log lines open a LogCapture before the calls they measure, because it records only
 * while it is installed.
 */
namespace Quiver.Tests;

public class CipherTests
{
    private const string KEY = "abcdefgh";

    // Vectors cross-checked with `openssl enc -des-cbc -K 6162636465666768 -iv 6162636465666768`.
    [Theory]
    [InlineData("", "3C5CA5E51F7D0F8A")]
    [InlineData("12345678", "26EC104D26E33AE1CCF04D54927AF60A")]
    [InlineData("héllo wörld ✓ 箭", "A696117A928732C80D6752BFD8B1A4A4780F83EF85E14407")]
    public void Enciphers_to_known_upper_case_hex_and_back(string plain, string hex)
    {
        // Asked first so that a platform without the cipher fails with the stated problem instead
        // of a puzzling mismatch below.
        Assert.True(Encrypt.IsCipherAvailable(out string problem), problem);
        Assert.Equal(hex, Encrypt.StringEncoder(plain, KEY));
        Assert.Equal(plain, Encrypt.StringDecoder(hex, KEY));
        Assert.Equal(plain, Encrypt.StringDecoder(hex.ToLowerInvariant(), KEY));
        Assert.True(Encrypt.TryStringDecoder(hex, KEY, out string strict, out _));
        Assert.Equal(plain, strict);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(23)]
    public void Cipher_length_follows_the_padding_rule(int n)
    {
        string hex = Encrypt.StringEncoder(new string('x', n), KEY);
        // Padding adds 1 to 8 bytes, so a text that fills its last block gains another whole one.
        // At 16 digits a block, n = 7 gives 16, n = 8 gives 32 and n = 23 gives 48.
        Assert.Equal(16 * (n / 8 + 1), hex.Length);
        Assert.All(hex, c => Assert.Contains(c, "0123456789ABCDEF"));
    }

    [Fact]
    public void Round_trips_text_outside_ascii()
    {
        string[] texts = { "Zombies 🧟 x3", "箭与僵尸", "Ünïcødé ß ∑ 𝄞", new string('é', 100) };
        foreach (string t in texts)
            Assert.Equal(t, Encrypt.StringDecoder(Encrypt.StringEncoder(t, "Zr7pGd2h"), "Zr7pGd2h"));
    }

    [Theory]
    [InlineData("abcdefg")]
    [InlineData("abcdefghi")]
    public void Wrong_key_length_gives_empty_text_and_one_log_line_without_secrets(string key)
    {
        using var log = new LogCapture();
        Assert.Equal("", Encrypt.StringEncoder("secret plain", key));
        Assert.Equal("", Encrypt.StringDecoder("3C5CA5E51F7D0F8A", key));
        // One line for each of the two calls. The checks below also keep the plain text and the
        // rejected key out of the log.
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.StartsWith("[QUIVR]", l.Text));
        Assert.DoesNotContain("secret", log.All);
        Assert.DoesNotContain(key, log.All);
    }

    [Fact]
    public void Wrong_key_gives_non_null_garbage_and_strict_decode_refuses()
    {
        string hex = Encrypt.StringEncoder("a record of some length, three blocks", KEY);
        using var log = new LogCapture();
        string garbage = Encrypt.StringDecoder(hex, "hgfedcba");
        Assert.NotNull(garbage);
        Assert.NotEqual("a record of some length, three blocks", garbage);
        // Garbage can end in valid padding by chance, so the lenient decoder may log one line or
        // none.
        Assert.True(log.Lines.Count <= 1);
        Assert.False(Encrypt.TryStringDecoder(hex, "hgfedcba", out _, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Padding_failure_keeps_the_blocks_before_the_last()
    {
        string hex = Encrypt.StringEncoder("0123456789abcdef", KEY); // two plain blocks plus padding
        // Changes the high half of the last cipher byte. In CBC a plain block depends only on its
        // own cipher block and the one before, so the damage stays in the padding block and the 16
        // characters survive.
        string damaged = hex[..^2] + (hex[^2] == '0' ? "1" : "0") + hex[^1];
        using var log = new LogCapture();
        Assert.Equal("0123456789abcdef", Encrypt.StringDecoder(damaged, KEY));
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// The inputs are 16 characters long, so the digits and not the length must get them rejected.
    /// A space, a sign or an 0x prefix would slip through some number parsers.
    /// </summary>
    [Theory]
    [InlineData("3C5CA5E51F7D0F8G")]
    [InlineData("3C5CA5E51F7D0F8 ")]
    [InlineData("-C5CA5E51F7D0F8A")]
    [InlineData("0x5CA5E51F7D0F8A")]
    public void Bad_hex_gives_empty_text_and_strict_decode_refuses(string hex)
    {
        using var log = new LogCapture();
        Assert.Equal("", Encrypt.StringDecoder(hex, KEY));
        Assert.Single(log.Lines);
        Assert.False(Encrypt.TryStringDecoder(hex, KEY, out _, out _));
    }

    [Fact]
    public void Odd_trailing_digit_is_ignored_but_strict_decode_refuses_it()
    {
        // With 33 digits the lenient decoder drops the last one and decodes 16 bytes.
        Assert.Equal("12345678", Encrypt.StringDecoder("26EC104D26E33AE1CCF04D54927AF60A7", KEY));
        Assert.False(Encrypt.TryStringDecoder("26EC104D26E33AE1CCF04D54927AF60A7", KEY, out _, out _));
        Assert.Equal("", Encrypt.StringDecoder("", KEY));
        // Even empty text enciphers to 16 digits of padding, so an empty string is no valid cipher
        // text for the strict decoder.
        Assert.False(Encrypt.TryStringDecoder("", KEY, out _, out _));
        Assert.False(Encrypt.TryStringDecoder(null, KEY, out _, out _));
    }

    [Fact]
    public void Null_arguments_fail_softly()
    {
        using var log = new LogCapture();
        Assert.Equal("", Encrypt.StringEncoder(null!, KEY));
        Assert.Equal("", Encrypt.StringDecoder(null!, KEY));
        Assert.Equal("", Encrypt.StringEncoder("x", null!));
        Assert.Equal(3, log.Lines.Count);
    }

    [Fact]
    public void Strict_decode_takes_any_text_without_throwing()
    {
        // The fixed seed makes a failing round repeatable.
        var rng = new Random(1234);
        string good = Encrypt.StringEncoder("{\"wave\":\"7\",\"coin\":\"100\"}", KEY);
        const string ALPHABET = "0123456789ABCDEFabcdefXYZ \u00e9\0";
        for (int round = 0; round < 2000; round++)
        {
            var chars = good.ToCharArray().ToList();
            int edits = rng.Next(1, 4);
            for (int e = 0; e < edits; e++)
            {
                // The position may equal chars.Count, which Insert takes as an append. A
                // replacement drawn there fails its guard, falls to the default branch and changes
                // nothing.
                int at = rng.Next(chars.Count + 1);
                switch (rng.Next(3))
                {
                    case 0 when chars.Count > 0 && at < chars.Count: chars[at] = ALPHABET[rng.Next(ALPHABET.Length)]; break;
                    case 1: chars.Insert(at, ALPHABET[rng.Next(ALPHABET.Length)]); break;
                    default: if (at < chars.Count) chars.RemoveAt(at); break;
                }
            }
            string mutated = new(chars.ToArray());
            bool ok = Encrypt.TryStringDecoder(mutated, KEY, out string text, out string error);
            // Edits can leave the text valid, for example by changing only a digit's case, so
            // success is allowed.
            Assert.True(ok || error.Length > 0);
            Assert.NotNull(text);
        }
    }
}
