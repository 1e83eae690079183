/*
 * Builds the repository's atlas once and checks the result against what the game's screens and
 * tables ask for. The ShippedAtlas fixture compiles the recipes, then reads back the page image
 * and the JSON sprite list into fields that the tests share. The tests compare sprite names with a
 * fixed list and with the prefabs named in two CSV tables, then check placement, borders and drawn
 * pixels. The fixture keeps the build's temporary state until it is disposed.
 */
using System.Text.Json;
using Quiver.Content.Atlas;

namespace Quiver.Content.Tests.Atlas;

/// <summary>The repository's atlas recipes, drawn once for the class.</summary>
public sealed class ShippedAtlas : IDisposable
{
    /// <summary>
    /// Owned by this class: Tables and the output read in the constructor rely on its folders, so
    /// it is disposed last, with the fixture.
    /// </summary>
    private readonly ContentFixture mFixture = new("ui", "tables");

    public ShippedAtlas()
    {
        Context = mFixture.Build(new AtlasCompiler());
        // After a failed build the sizes stay 0 and the lists empty. Returning here lets a test
        // print the build errors, where reading the output could throw first and hide them.
        if (Context.Errors.Count > 0) return;
        var page = Quiver.Platform.PngReader.Read(File.ReadAllBytes(Path.Combine(mFixture.Output, AtlasCompiler.PageOutput)));
        (Width, Height, Pixels) = (page.width, page.height, page.Pixels);
        // The values are copied out as strings and numbers before the document is disposed, so
        // nothing in Sprites points into it.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(mFixture.Output, AtlasCompiler.ListOutput)));
        ListWidth = doc.RootElement.GetProperty("width").GetInt32();
        ListHeight = doc.RootElement.GetProperty("height").GetInt32();
        foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
            Sprites.Add((s.GetProperty("name").GetString()!, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(), s.GetProperty("border").EnumerateArray().Select(b => b.GetInt32()).ToArray()));
    }

    public ContentBuildContext Context { get; }
    public string Tables => Path.Combine(mFixture.Source, "tables");
    /// <summary>
    /// Width and Height come from the image, ListWidth and ListHeight from the JSON, so a test can
    /// check that the two outputs agree.
    /// </summary>
    public int Width, Height, ListWidth, ListHeight;
    public byte[] Pixels = Array.Empty<byte>();
    public List<(string Name, int X, int Y, int W, int H, int[] Border)> Sprites { get; } = new();

    public void Dispose() => mFixture.Dispose();
}

/// <summary>
/// xUnit makes a new instance of this class for each test but passes the same atlas to them, so
/// tests must not change it.
/// </summary>
public sealed class ShippedAtlasTests(ShippedAtlas atlas) : IClassFixture<ShippedAtlas>
{
    /// <summary>What the screens draw with.</summary>
    private static readonly string[] Required =
    {
        "btn_green", "btn_yellow", "btn_orange", "btn_blue", "btn_red", "btn_grey",
        "btn_round_green", "btn_round_blue", "btn_round_red", "btn_round_grey",
        "btn_close", "btn_back", "btn_pause", "btn_play", "btn_speed_x2", "btn_speed_x1", "btn_tool",
        "icon_close", "icon_back", "icon_pause", "icon_play", "icon_speed_x2",
        "panel_frame", "panel_inner", "panel_dark", "ribbon_red", "ribbon_blue", "ribbon_green",
        "bar_bg", "bar_fill_green", "bar_fill_yellow", "bar_thin_bg", "bar_thin_red", "bar_thin_transfer",
        "slider_thumb", "toggle_on", "toggle_off", "checkbox_on", "checkbox_off", "tab_on", "tab_off", "cooldown_mask",
        "coin", "coin_stack", "star_full", "star_empty", "lock", "icon_video", "icon_gear", "icon_music", "icon_music_off",
        "icon_sound_on", "icon_sound_off", "icon_vibrate", "icon_globe", "icon_trophy", "icon_leaderboard", "icon_skull",
        "icon_heart", "icon_clock", "clock_face", "clock_hand", "badge_day", "spinner", "guide_hand",
        "white", "white_circle", "white_soft",
    };

    /// <summary>The icon of each arrow kind and tool, by the template its table row names.</summary>
    private static readonly Dictionary<string, string> IconOfPrefab = new()
    {
        ["Arrow_Plain"] = "icon_arrow_plain", ["Ball_Bounce"] = "icon_arrow_ball", ["Arrow_Transfer"] = "icon_arrow_transfer",
        ["Dinosaur"] = "icon_arrow_dinosaur", ["SwordFish_Blue,SwordFish_Silver"] = "icon_arrow_swordfish",
        ["Tool_BombRain"] = "icon_tool_bomb", ["Tool_DinosaurCharge"] = "icon_tool_dinosaur", ["Tool_Cars"] = "icon_tool_car",
        ["Tool_Magnet"] = "icon_tool_magnet", ["Tool_BlackHole"] = "icon_tool_blackhole", ["Tool_Sun"] = "icon_tool_sun",
        ["Tool_Hat"] = "icon_tool_hat",
    };

    /// <summary>
    /// Yields the sPrefab cell of each row that is not blank. This is an iterator, so the file is
    /// read and the column checked when the caller starts to loop, not at the call.
    /// </summary>
    private static IEnumerable<string> Prefabs(string csv)
    {
        var lines = File.ReadAllLines(csv);
        int col = Array.IndexOf(lines[0].Split(','), "sPrefab");
        Assert.True(col >= 0, $"{csv} lost its sPrefab column");
        foreach (var line in lines.Skip(1).Where(l => l.Trim().Length > 0))
        {
            // the arrow table quotes a list of prefabs; keep it whole
            var cells = new List<string>();
            var cur = new System.Text.StringBuilder();
            bool quoted = false;
            foreach (var ch in line)
            {
                // Quotes are dropped and switch comma splitting off and on. The cell
                // "SwordFish_Blue,SwordFish_Silver" therefore comes out as one text without
                // quotes, just as the key in IconOfPrefab is written.
                if (ch == '"') quoted = !quoted;
                else if (ch == ',' && !quoted) { cells.Add(cur.ToString()); cur.Clear(); }
                else cur.Append(ch);
            }
            // No comma follows the last cell, so it has to be added after the loop.
            cells.Add(cur.ToString());
            yield return cells[col];
        }
    }

    [Fact]
    public void BuildsWithEveryNameTheScreensUse()
    {
        Assert.True(atlas.Context.Errors.Count == 0, string.Join("\n", atlas.Context.Errors));
        var names = atlas.Sprites.Select(s => s.Name).ToHashSet();
        // The set drops repeats, so equal counts prove that the names are unique.
        Assert.Equal(atlas.Sprites.Count, names.Count);
        var missing = Required.Where(n => !names.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "missing sprites: " + string.Join(", ", missing));
        foreach (var table in new[] { "tArrow.csv", "tTool.csv" })
            foreach (var prefab in Prefabs(Path.Combine(atlas.Tables, table)))
            {
                // A new arrow or tool row with a new prefab fails here until IconOfPrefab gains an
                // entry for it.
                Assert.True(IconOfPrefab.TryGetValue(prefab, out var icon), $"{table}: no icon chosen for \"{prefab}\"");
                Assert.Contains(icon, names);
            }
    }

    [Fact]
    public void SpritesSitInsideThePageApartAndDrawn()
    {
        Assert.Equal((atlas.Width, atlas.Height), (atlas.ListWidth, atlas.ListHeight));
        var all = atlas.Sprites;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            // The margin of 2 matches the gap required between neighbours below.
            Assert.True(s.X >= 2 && s.Y >= 2 && s.X + s.W + 2 <= atlas.Width && s.Y + s.H + 2 <= atlas.Height, $"{s.Name} leaves the page");
            // Border entries 0 and 2 share the width and entries 1 and 3 the height. If a pair
            // were larger than its side, the fixed edges would overlap.
            Assert.True(s.Border[0] + s.Border[2] <= s.W && s.Border[1] + s.Border[3] <= s.H, $"{s.Name}: border larger than the sprite");
            for (int j = 0; j < i; j++)
            {
                var o = all[j];
                Assert.True(s.X + s.W + 2 <= o.X || o.X + o.W + 2 <= s.X || s.Y + s.H + 2 <= o.Y || o.Y + o.H + 2 <= s.Y, $"{s.Name} and {o.Name} overlap");
            }
            // Counts pixels with alpha above 64 and asks for at least one in 50. A 32 x 32 sprite
            // has 1024 pixels and so needs 21, since 21 * 50 = 1050 while 20 * 50 = 1000 falls
            // short.
            int opaque = 0;
            for (int y = s.Y; y < s.Y + s.H; y++)
                for (int x = s.X; x < s.X + s.W; x++)
                    if (atlas.Pixels[(y * atlas.Width + x) * 4 + 3] > 64) opaque++;
            Assert.True(opaque * 50 >= s.W * s.H, $"{s.Name} is nearly empty ({opaque} of {s.W * s.H} pixels drawn)");
        }
        // the sliced sprites have borders to stretch between
        foreach (var name in new[] { "btn_green", "panel_frame", "panel_inner", "bar_bg", "bar_fill_green", "bar_thin_red", "ribbon_red", "tab_on", "white" })
            Assert.True(all.Single(s => s.Name == name).Border.Any(b => b > 0), $"{name} is not sliced");
    }
}
