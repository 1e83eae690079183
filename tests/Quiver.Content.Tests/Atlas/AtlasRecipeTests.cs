/*
 * Feeds small JSON recipes through RecipeReader and Rasterizer and checks single pixels against
 * positions worked out from the shapes' numbers. Read parses the text and fails on any reported
 * error, Draw renders one sprite, and Image looks up its pixels. The PNG test checks that pixels
 * and the stored hash survive writing and reading. A separate fuzz class damages recipe files and
 * requires the reader to report faults through its error list instead of throwing.
 */
using System.Text;
using Quiver.Content.Atlas;

namespace Quiver.Content.Tests.Atlas;

/// <summary>Recipes read and drawn in memory: shapes land where their numbers say.</summary>
public sealed class AtlasRecipeTests
{
    private static Dictionary<string, SpriteRecipe> Read(string json)
    {
        // Errors are gathered in the reader rather than thrown, so they must be checked after
        // Read, or a bad recipe would show up later as a missing key.
        var reader = new RecipeReader();
        reader.Add("test.sprites", Encoding.UTF8.GetBytes(json));
        var sprites = reader.Read();
        Assert.True(reader.Errors.Count == 0, string.Join("\n", reader.Errors));
        return sprites.ToDictionary(s => s.Name);
    }

    private sealed class Image(byte[] rgba, int width)
    {
        public (int R, int G, int B, int A) At(int x, int y)
        {
            // Rows are packed from the top with four bytes a pixel: at width 40, pixel (20, 1)
            // starts at byte (40 + 20) * 4 = 240.
            int i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    private static Image Draw(SpriteRecipe s) => new(Rasterizer.Render(s), s.Width);

    [Fact]
    public void ShapesCoverTheirAreaWithSmoothEdges()
    {
        // Pixels are judged at their centres, half a unit in from their corner. Pixel (28, 28) has
        // its centre 8.5 from the circle's on both axes, about 12.0 away and outside radius 10.5,
        // while pixel (30, 20) is about 10.5 away and so half covered.
        var s = Read("""
            { "sprites": {
              "c": { "size": 40, "layers": [ { "circle": [20, 20, 10.5], "fill": "#ff0000" } ] },
              "r": { "size": 40, "layers": [ { "rect": [5, 5, 30, 30], "radius": 10, "cut": { "circle": [20, 20, 5] }, "fill": "#0000ff" } ] },
              "p": { "size": 40, "layers": [ { "poly": [0, 0, 40, 0, 0, 40], "fill": "#00ff00" } ] },
              "l": { "size": 40, "layers": [ { "line": [5, 20, 35, 20], "width": 4, "fill": "#ffffff" } ] }
            } }
            """);
        var c = Draw(s["c"]);
        Assert.Equal((255, 0, 0, 255), c.At(20, 20));
        Assert.Equal(0, c.At(20, 31).A);
        Assert.Equal(0, c.At(28, 28).A); // outside the circle, inside its box
        Assert.InRange(c.At(30, 20).A, 80, 175); // the edge runs through this pixel's centre

        var r = Draw(s["r"]);
        Assert.Equal(255, r.At(10, 20).A);
        Assert.Equal(0, r.At(20, 20).A);  // the cut hole
        // The corner arc is centred on (15, 15) with radius 10, and this pixel's centre is about
        // 12.0 from it.
        Assert.Equal(0, r.At(6, 6).A);    // the rounded corner
        Assert.Equal(255, r.At(6, 20).A); // the straight side
        Assert.Equal(0, r.At(2, 20).A);

        var p = Draw(s["p"]);
        Assert.Equal(255, p.At(5, 5).A);
        // The triangle's long side is x + y = 40, and 30.5 + 30.5 lies well beyond it.
        Assert.Equal(0, p.At(30, 30).A);

        var l = Draw(s["l"]);
        Assert.Equal(255, l.At(20, 20).A);
        Assert.Equal(255, l.At(20, 18).A);
        Assert.Equal(0, l.At(20, 23).A);
        // The centre (3.5, 20.5) is about 1.6 from the end point (5, 20), within the half width of
        // 2. A flat end would leave it empty.
        Assert.True(l.At(3, 20).A >= 200, "lines end round, past their end points");
    }

    [Fact]
    public void ViewUnitsTemplatesUsesAndTransparentEdgesKeepTheirColour()
    {
        // "dot" draws a 10-unit view on 20 pixels, so lengths double. A sprite's vars replace the
        // template's default, and "$sky" is looked up in the palette.
        var s = Read("""
            { "palette": { "sky": "#3080ff" },
              "templates": { "dot": { "size": 20, "view": 10, "vars": { "c": "#000000" }, "layers": [ { "circle": [5, 5, 3], "fill": "@c" } ] } },
              "sprites": {
                "blue_dot": { "template": "dot", "vars": { "c": "$sky" } },
                "half": { "template": "dot", "vars": { "c": "#ffffff*0.5" } },
                "badge": { "size": 40, "layers": [ { "use": "blue_dot", "at": [20, 0, 20, 20] } ] },
                "shifted": { "size": 20, "view": [-10, -10, 20, 20], "layers": [ { "circle": [0, 0, 3], "fill": "#ffffff" } ] }
              } }
            """);
        var dot = Draw(s["blue_dot"]);
        Assert.Equal((0x30, 0x80, 0xff, 255), dot.At(10, 10)); // centre of a 20 px sprite in a 10-unit view
        Assert.Equal(255, dot.At(10, 5).A);                       // 3 units = 6 px up
        Assert.Equal(0, dot.At(10, 2).A);
        // a transparent pixel by the edge carries the shape's colour, so filtering there pulls in no black
        Assert.Equal((0x30, 0x80, 0xff, 0), dot.At(10, 3));

        // Half of 255 rounds to 128 in alpha alone; the colour stays 255 because it is not
        // multiplied by alpha.
        Assert.Equal((255, 255, 255, 128), Draw(s["half"]).At(10, 10)); // straight alpha

        // The "at" box puts the 20-pixel dot in the top right quarter, which moves its centre from
        // (10, 10) to (30, 10).
        var badge = Draw(s["badge"]);
        Assert.Equal(255, badge.At(30, 10).A);
        Assert.Equal(0, badge.At(10, 10).A);

        // The view starts at -10, so the circle at the view's origin lands on pixel (10, 10).
        var shifted = Draw(s["shifted"]);
        Assert.Equal(255, shifted.At(10, 10).A);
        Assert.Equal(0, shifted.At(2, 2).A);
    }

    [Fact]
    public void ClippedLayersStayInsideTheLayerBeforeThem()
    {
        var s = Read("""
            { "sprites": { "b": { "size": 40, "layers": [
              { "rect": [10, 10, 20, 20], "fill": "#000000" },
              { "rect": [0, 0, 40, 20], "clip": true, "fill": "#ffffff" } ] } } }
            """);
        // The white rectangle spans the full width but shows just where the black one lies beneath
        // it. Pixel (5, 5) is inside the white shape alone and must stay empty.
        var b = Draw(s["b"]);
        Assert.Equal((255, 255, 255, 255), b.At(15, 15));
        Assert.Equal((0, 0, 0, 255), b.At(15, 25));
        Assert.Equal(0, b.At(5, 5).A);
    }

    [Fact]
    public void PngRoundTripsWithItsHash()
    {
        // Unequal sides reveal swapped dimensions, and random alpha reveals a writer that alters
        // colour under transparent pixels.
        var rng = new Random(5);
        var rgba = new byte[17 * 9 * 4];
        rng.NextBytes(rgba);
        var png = PngFile.Write(17, 9, rgba, "abc123");
        var back = Quiver.Platform.PngReader.Read(png);
        Assert.Equal((17, 9), (back.width, back.height));
        Assert.Equal(rgba, back.Pixels);
        Assert.Equal("abc123", PngFile.ReadHash(png));
        Assert.Null(PngFile.ReadHash(new byte[] { 1, 2, 3 }));
        // The PNG signature and IHDR chunk take 33 bytes, so a cut at 40 ends inside the next
        // chunk's header. That must give null, not an exception.
        Assert.Null(PngFile.ReadHash(png[..40]));
    }
}

/// <summary>
/// Nothing here catches exceptions, so one thrown from Add or Read fails the test by itself.
/// </summary>
public sealed class AtlasRecipeFuzzTests
{
    /// <summary>Truncated, token-swapped and noisy copies of a shipped recipe are reported, never thrown.</summary>
    [Fact]
    public void DamagedRecipesGiveErrorsNotExceptions()
    {
        var dir = Path.Combine(ContentFixture.RepoContent, "ui", "atlas");
        var palette = File.ReadAllBytes(Path.Combine(dir, "palette.sprites"));
        const string Tokens = "{}[]\",:0-.e@$#*\\ truefalseMLCZz";
        var rng = new Random(2026);
        int broken = 0;
        for (int round = 0; round < 3000; round++)
        {
            var name = round % 2 == 0 ? "widgets.sprites" : "items.sprites";
            var good = File.ReadAllBytes(Path.Combine(dir, name));
            var b = (byte[])good.Clone();
            // Halving the round first gives both files each kind of damage: rounds 0 and 1
            // truncate, 2 and 3 swap in tokens, 4 and 5 swap in random bytes, 6 and 7 use pure
            // noise.
            switch (round / 2 % 4)
            {
                case 0: b = b[..rng.Next(b.Length)]; break;
                case 1: for (int i = rng.Next(1, 5); i > 0; i--) b[rng.Next(b.Length)] = (byte)Tokens[rng.Next(Tokens.Length)]; break;
                case 2: for (int i = rng.Next(1, 5); i > 0; i--) b[rng.Next(b.Length)] = (byte)rng.Next(256); break;
                default: b = new byte[rng.Next(64)]; rng.NextBytes(b); break;
            }
            // A fresh reader each round keeps errors from carrying over, and the undamaged palette
            // goes in beside the damaged recipe.
            var reader = new RecipeReader();
            reader.Add("palette.sprites", palette);
            reader.Add(name, b);
            reader.Read();
            foreach (var e in reader.Errors) Assert.False(string.IsNullOrWhiteSpace(e.Message));
            if (reader.Errors.Count > 0) broken++;
        }
        // A swapped byte can leave a recipe valid, so not every round must report. Truncation and
        // noise fill 1500 rounds, so passing this bound needs some byte swaps reported as well.
        Assert.True(broken > 1500, $"only {broken} of 3000 damaged recipes were reported");
    }
}
