/*
 * Checks the quads that UISprite produces for its sliced, tiled and filled types, then a progress
 * bar that drives such sprites, and the atlas parser. Sprite makes a centred sprite, the test sets
 * its type and steps the host, and the vertices, texture coordinates or total Area are compared
 * with worked-out values. A step is needed after each property change before the geometry is read
 * again.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.UI;

[Collection(UICollection.Name)]
public sealed class UISpriteTests
{
    /// <summary>The area the quads cover (quads may be triangles with a repeated corner).</summary>
    private static float Area(UIGeometry g)
    {
        // Shoelace formula for each quad: the cross products of neighbouring corners add up to
        // twice the signed area. A 10 x 10 square gives 200 or -200, so 100 either way; a repeated
        // corner adds nothing. Quads that overlap would be counted twice.
        float a = 0f;
        for (int q = 0; q < g.count; q += 4)
        {
            float s = 0f;
            for (int i = 0; i < 4; i++)
            {
                var p = g.verts[q + i];
                var n = g.verts[q + (i + 1) % 4];
                s += p.X * n.Y - n.X * p.Y;
            }
            a += MathF.Abs(s) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// The name serves both as the object's name and as the atlas sprite to show. The sprite is
    /// centred on the origin, so its edges are at plus and minus half its size.
    /// </summary>
    private static UISprite Sprite(UIFixture f, string name, int w, int h)
    {
        var s = f.Add<UISprite>(f.Root.gameObject, name, w, h, Vector3.Zero);
        s.spriteName = name;
        return s;
    }

    [Fact]
    public void ASlicedSpriteKeepsItsBordersAndStretchesItsMiddle()
    {
        using var f = new UIFixture();
        var s = Sprite(f, "frame", 200, 100);
        s.type = UISprite.Type.Sliced;
        f.Host.Step();
        var g = s.geometry;
        Assert.Equal(9 * 4, g.count);
        // Distinct compares floats exactly, so neighbouring quads must share identical edge values
        // or more than four would remain.
        var xs = g.verts.Take(g.count).Select(v => v.X).Distinct().OrderBy(x => x).ToArray();
        var ys = g.verts.Take(g.count).Select(v => v.Y).Distinct().OrderBy(y => y).ToArray();
        // The border is 8 units on each side: -100 + 8 = -92 and 100 - 8 = 92.
        Assert.Equal(new[] { -100f, -92f, 92f, 100f }, xs);
        Assert.Equal(new[] { -50f, -42f, 42f, 50f }, ys);
        // the corner quads show the border pixels of the 32-pixel sprite at 32..64 of the 64-wide atlas
        var us = g.uvs.Take(g.count).Select(v => v.X).Distinct().OrderBy(u => u).ToArray();
        Assert.Equal(new[] { 0.5f, 40 / 64f, 56 / 64f, 1f }, us);
        Assert.Equal(200 * 100, Area(g), 1);

        // Only the middle one of the nine quads goes away.
        s.fillCenter = false;
        f.Host.Step();
        Assert.Equal(8 * 4, s.geometry.count);

        // smaller than its borders: the borders shrink in proportion
        s.fillCenter = true;
        // The two borders need 8 + 8 = 16 units but have 10, so each shrinks to 5. They meet at 0
        // and leave the middle no width.
        s.width = 10;
        f.Host.Step();
        var xs2 = s.geometry.verts.Take(s.geometry.count).Select(v => v.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -5f, 0f, 5f }, xs2);
    }

    [Fact]
    public void ATiledSpriteRepeatsItsPixelsAndCutsTheLastTile()
    {
        using var f = new UIFixture();
        // The sprite is 16 pixels square, so 40 x 16 is a single row of two and a half tiles.
        var s = Sprite(f, "white", 40, 16);
        s.type = UISprite.Type.Tiled;
        f.Host.Step();
        Assert.Equal(3 * 4, s.geometry.count);   // 16 + 16 + 8
        Assert.Equal(40 * 16, Area(s.geometry), 1);
        // Index 8 + 2 is a right-hand corner of the third quad: its texture coordinate stops at
        // pixel 8 of the 64-wide atlas, so the tile is cut and not squeezed.
        Assert.Equal(8 / 64f, s.geometry.uvs[8 + 2].X, 4);
    }

    [Theory]
    [InlineData(UISprite.FillDirection.Horizontal, 0.3f)]
    [InlineData(UISprite.FillDirection.Vertical, 0.75f)]
    [InlineData(UISprite.FillDirection.Radial90, 0.2f)]
    [InlineData(UISprite.FillDirection.Radial90, 0.5f)]
    [InlineData(UISprite.FillDirection.Radial180, 0.6f)]
    [InlineData(UISprite.FillDirection.Radial360, 0.125f)]
    [InlineData(UISprite.FillDirection.Radial360, 0.25f)]
    [InlineData(UISprite.FillDirection.Radial360, 0.9f)]
    [InlineData(UISprite.FillDirection.Radial360, 1f)]
    public void AFilledSpriteCoversItsShareOfTheRectangle(UISprite.FillDirection dir, float amount)
    {
        using var f = new UIFixture();
        var s = Sprite(f, "white", 100, 100);
        s.type = UISprite.Type.Filled;
        s.fillDirection = dir;
        s.fillAmount = amount;
        f.Host.Step();
        float area = Area(s.geometry) / (100 * 100);
        // the sweep is linear in angle, the area only at the eighth turns and quadrant ends
        bool exact = dir is UISprite.FillDirection.Horizontal or UISprite.FillDirection.Vertical || (amount * 8) % 1f == 0f || (dir == UISprite.FillDirection.Radial90 && amount == 0.5f);
        // For example 0.25 * 8 = 2 is whole and is checked to three decimals, while 0.9 * 8 = 7.2
        // is not, so any area from 0.8 to 1 passes.
        if (exact) Assert.Equal(amount, area, 3);
        else Assert.InRange(area, amount - 0.1f, amount + 0.1f);

        // Inverting fills from the other side, so the covered share must match the area just
        // measured, even where that differs from the fill amount.
        s.invert = true;
        f.Host.Step();
        Assert.Equal(area, Area(s.geometry) / (100 * 100), 3);
    }

    [Fact]
    public void RadialFillRunsClockwiseFromTheTopAndBackWhenInverted()
    {
        using var f = new UIFixture();
        var s = Sprite(f, "white", 100, 100);
        s.type = UISprite.Type.Filled;
        s.fillDirection = UISprite.FillDirection.Radial360;
        s.fillAmount = 0.25f;
        f.Host.Step();
        Assert.All(s.geometry.verts.Take(s.geometry.count), v => Assert.True(v.X >= 0 && v.Y >= 0)); // the top-right quarter
        s.invert = true;
        f.Host.Step();
        Assert.All(s.geometry.verts.Take(s.geometry.count), v => Assert.True(v.X <= 0 && v.Y >= 0)); // the top-left quarter
        s.fillAmount = 0f;
        f.Host.Step();
        // An empty fill gives no quads at all, rather than quads without area.
        Assert.Equal(0, s.geometry.count);
    }

    [Fact]
    public void AProgressBarFillsItsForeground()
    {
        using var f = new UIFixture();
        var fg = Sprite(f, "frame", 200, 20);
        fg.type = UISprite.Type.Sliced;
        var bar = fg.gameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fg;
        int changes = 0;
        bar.onChange.Add(() => changes++);
        // The three assignments are three changes: to 0.25, to 1 (clamped from 7) and to 0 (from
        // NaN).
        bar.value = 0.25f;
        bar.value = 7f;   // clamped
        bar.value = float.NaN;
        f.Host.Step();
        Assert.Equal(0f, bar.value);
        Assert.Equal(3, changes);
        bar.value = 0.5f;
        f.Host.Step();
        // The bar resizes the sliced foreground from its left edge, so the right edge shows the
        // value.
        float right = fg.geometry.verts.Take(fg.geometry.count).Max(v => v.X);
        Assert.Equal(0f, right, 3);    // half of -100..100

        var radial = Sprite(f, "white", 50, 50);
        radial.type = UISprite.Type.Filled;
        var cd = radial.gameObject.AddComponent<UIProgressBar>();
        cd.foregroundWidget = radial;
        // For a sprite of type Filled the bar sets fillAmount instead of the size, and does so at
        // once, without a step.
        cd.value = 0.4f;
        Assert.Equal(0.4f, radial.fillAmount);
        // Three steps allow 0, 0.5 and 1, so the 0.4 already set reads back as 0.5.
        cd.numberOfSteps = 3;
        Assert.Equal(0.5f, cd.value);
    }

    [Fact]
    public void AtlasFilesAreCheckedWithClearErrors()
    {
        var tex = new Texture2D(8, 8);
        // In order: JSON that is cut short, a height that differs from the texture's, a sprite
        // that ends at 4 + 8 = 12 in a texture 8 wide, a sprite without a name, a border with two
        // numbers instead of four, and a width given as a string.
        string[] bad =
        {
            "{\"width\":8,\"height\":8",
            "{\"width\":8,\"height\":9,\"sprites\":[]}",
            "{\"width\":8,\"height\":8,\"sprites\":[{\"name\":\"a\",\"x\":4,\"y\":0,\"w\":8,\"h\":8}]}",
            "{\"width\":8,\"height\":8,\"sprites\":[{\"x\":0,\"y\":0,\"w\":8,\"h\":8}]}",
            "{\"width\":8,\"height\":8,\"sprites\":[{\"name\":\"a\",\"x\":0,\"y\":0,\"w\":8,\"h\":8,\"border\":[1,2]}]}",
            "{\"width\":\"8\",\"height\":8,\"sprites\":[]}",
        };
        foreach (var json in bad)
            Assert.Throws<FormatException>(() => UIAtlas.Parse(System.Text.Encoding.UTF8.GetBytes(json), tex));
        // The sprite covers columns 2 to 6 and the top two rows of 8, so its UvRect as left,
        // bottom, right, top is 2/8, 6/8, 6/8, 1.
        var ok = UIAtlas.Parse("{\"width\":8,\"height\":8,\"sprites\":[{\"name\":\"a\",\"x\":2,\"y\":0,\"w\":4,\"h\":2,\"border\":[1,0,1,0]}]}"u8.ToArray(), tex);
        var a = ok.GetSprite("a")!;
        Assert.Equal((1, 0, 1, 0), (a.borderLeft, a.borderBottom, a.borderRight, a.borderTop));
        // pixel rows run from the top; texture coordinates from the bottom
        Assert.Equal(new Vector4(0.25f, 0.75f, 0.75f, 1f), ok.UvRect(a));
        Assert.Null(ok.GetSprite("missing"));
    }
}
