/*
 * Feeds mutated copies of a good atlas file and a font to their parsers, with FormatException as
 * the only accepted failure.
 */
using Quiver.Platform.Tests.Support;

namespace Quiver.Platform.Tests.UI;

/// <summary>Damaged atlas files and fonts give a clear error (or a font that lays out nothing), never a crash.</summary>
public sealed class UIParserFuzzTests
{
    [Fact]
    public void DamagedAtlasFilesFailWithAFormatError()
    {
        var good = "{\"width\":64,\"height\":32,\"sprites\":[{\"name\":\"a\",\"x\":0,\"y\":0,\"w\":16,\"h\":16,\"border\":[1,2,3,4]},{\"name\":\"b\",\"x\":16,\"y\":0,\"w\":8,\"h\":8}]}"u8.ToArray();
        var tex = new Texture2D(64, 32);
        int ok = 0;
        foreach (var b in ByteMutations.Of(good, 11, 3000, "{}[]\":,-0123456789e."))
        {
            // Only FormatException is caught, so an exception of another type escapes and fails
            // the test.
            try { UIAtlas.Parse(b, tex); ok++; }
            catch (FormatException) { }
        }
        // Some inputs must parse and some must be refused; otherwise the mutations would be
        // exercising one path only.
        Assert.InRange(ok, 1, 2999);
    }

    [Fact]
    public void DamagedFontsNeverThrowOutsideAFormatError()
    {
        // The font is cut to its first 20000 bytes, so tables beyond that are missing even before
        // a mutation.
        var good = File.ReadAllBytes(Path.Combine(UIFixture.ContentRoot(), "fonts/DejaVuSans.ttf"))[..20000];
        var rng = new Random(5);
        foreach (var b in ByteMutations.Of(good, 3, 400, "\0\x01\xff"))
        {
            TrueTypeFont font;
            try { font = new TrueTypeFont(b, "damaged"); }
            catch (FormatException) { continue; }
            // A font that was accepted must answer lookups without throwing. These calls are
            // outside the try, so even a FormatException here fails the test.
            for (int i = 0; i < 50; i++)
            {
                int cp = rng.Next(0x30000);
                int g = font.GlyphIndex(cp);
                _ = font.Advance(g);
                _ = font.PixelBox(g, 24, out _, out _, out _, out _);
            }
        }
    }
}
