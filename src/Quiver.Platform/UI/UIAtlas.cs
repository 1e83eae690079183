/*
 * Loads sprite atlases and answers lookups by sprite name. Once Register has been called on a
 * store, the ".atlas" loader reads the PNG beside the JSON, then Parse checks the JSON against
 * that image and builds the atlas. Bad data found on the way surfaces as a FormatException naming
 * the atlas. Sprite rectangles stay in pixels from the top left, and UvRect turns them into
 * texture coordinates on demand.
 */
using System.Text.Json;

namespace Quiver.Platform;

/// <summary>One named rectangle of an atlas, in pixels from the image's top left, with its nine-slice border.</summary>
public sealed class UISpriteData
{
    public string name = "";
    public int x, y, width, height;
    public int borderLeft, borderBottom, borderRight, borderTop;

    /// <summary>
    /// The OR is nonzero as soon as one side is, so a single border edge is enough.
    /// </summary>
    public bool hasBorder => (borderLeft | borderBottom | borderRight | borderTop) != 0;
}

/// <summary>
/// A sprite atlas: "path.png" with "path.atlas" beside it, a JSON file
/// {"width": W, "height": H, "sprites": [{"name", "x", "y", "w", "h", "border": [left, bottom, right, top]}]}
/// in pixels with the origin at the image's top left.
/// </summary>
public sealed class UIAtlas : Asset
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive. The list beside it keeps file order, which
    /// the dictionary doesn't promise.
    /// </summary>
    private readonly Dictionary<string, UISpriteData> mSprites = new(StringComparer.Ordinal);
    private readonly List<UISpriteData> mList = new();

    public UIAtlas(Texture2D texture, IEnumerable<UISpriteData> sprites)
    {
        this.texture = texture;
        foreach (var s in sprites)
        {
            // On a duplicate name the first sprite wins and later ones are dropped from both
            // collections, keeping them in step.
            if (mSprites.TryAdd(s.name, s)) mList.Add(s);
        }
    }

    public Texture2D texture { get; }
    public IReadOnlyList<UISpriteData> spriteList => mList;

    /// <summary>
    /// A null or unknown name gives null rather than an exception.
    /// </summary>
    public UISpriteData? GetSprite(string? name) => name is not null && mSprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>Texture coordinates of a sprite: u0, v0 (bottom left) and u1, v1 (top right); v runs up the image.</summary>
    public System.Numerics.Vector4 UvRect(UISpriteData s)
    {
        // Held as floats so the divisions below aren't integer ones. In a 100 x 50 texture, a
        // sprite at (10, 5) sized 20 x 10 gives u 0.1 to 0.3 and v 0.7 to 0.9.
        float w = texture.width, h = texture.height;
        return new System.Numerics.Vector4(s.x / w, 1f - (s.y + s.height) / h, (s.x + s.width) / w, 1f - s.y / h);
    }

    /// <summary>
    /// The atlas owns its texture, so unloading the atlas ends the texture's use elsewhere too.
    /// </summary>
    protected override void OnUnload() => texture.Unload();

    /// <summary>Registers the ".atlas" loader with a store.</summary>
    public static void Register(ContentStore store) =>
        store.RegisterLoader<UIAtlas>(".atlas", static (s, path, bytes) => Load(s, path, bytes));

    private static UIAtlas Load(ContentStore store, string path, byte[] bytes)
    {
        var png = Path.Combine(store.Root, path + ".png");
        if (!File.Exists(png)) throw new FormatException($"the atlas image \"{path}.png\" is missing");
        // The image must be read before the JSON, because Parse compares the declared size with
        // the texture's.
        var tex = PngReader.Read(File.ReadAllBytes(png), path);
        // Clamping stops samples at the image's edge from wrapping round to the opposite side.
        tex.wrapMode = TextureWrap.Clamp;
        var atlas = Parse(bytes, tex, path);
        return atlas;
    }

    /// <summary>Reads the sprite list; a malformed file or a sprite outside the image is a <see cref="FormatException"/>.</summary>
    public static UIAtlas Parse(byte[] json, Texture2D texture, string path = "atlas")
    {
        JsonDocument doc;
        // Syntax errors are rethrown so callers handle one exception type that names the atlas.
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"{path}.atlas: {e.Message}"); }
        // GetString and Int copy values out, so the sprites outlive the disposed document.
        using (doc)
        {
            var rootEl = doc.RootElement;
            if (rootEl.ValueKind != JsonValueKind.Object) throw new FormatException($"{path}.atlas: expected an object");
            int w = Int(rootEl, "width", path), h = Int(rootEl, "height", path);
            // Sprites are checked against the declared size but UvRect divides by the texture's,
            // so the two must agree.
            if (w != texture.width || h != texture.height)
                throw new FormatException($"{path}.atlas: the atlas is {w} x {h} but its image is {texture.width} x {texture.height}");
            if (!rootEl.TryGetProperty("sprites", out var arr) || arr.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{path}.atlas: \"sprites\" must be an array");
            var list = new List<UISpriteData>();
            foreach (var e in arr.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{path}.atlas: a sprite must be an object");
                var s = new UISpriteData
                {
                    name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new FormatException($"{path}.atlas: a sprite has no name"),
                    x = Int(e, "x", path), y = Int(e, "y", path), width = Int(e, "w", path), height = Int(e, "h", path),
                };
                // Touching the far edge is allowed: in a 64-pixel-wide image, x 60 with width 4
                // passes and width 5 fails.
                if (s.x < 0 || s.y < 0 || s.width <= 0 || s.height <= 0 || s.x + s.width > w || s.y + s.height > h)
                    throw new FormatException($"{path}.atlas: sprite \"{s.name}\" lies outside the {w} x {h} image");
                // The border is optional; without it the four sides stay 0 and hasBorder is false.
                if (e.TryGetProperty("border", out var b))
                {
                    if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4)
                        throw new FormatException($"{path}.atlas: sprite \"{s.name}\": \"border\" must be [left, bottom, right, top]");
                    int[] v = new int[4];
                    int i = 0;
                    foreach (var x in b.EnumerateArray())
                    {
                        // The kind is tested first because TryGetInt32 throws on a non-number; a
                        // fraction such as 1.5 makes it return false. The length check above keeps
                        // i within v.
                        if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out v[i]) || v[i] < 0)
                            throw new FormatException($"{path}.atlas: sprite \"{s.name}\": borders are whole pixels of 0 or more");
                        i++;
                    }
                    (s.borderLeft, s.borderBottom, s.borderRight, s.borderTop) = (v[0], v[1], v[2], v[3]);
                }
                list.Add(s);
            }
            return new UIAtlas(texture, list);
        }
    }

    private static int Int(JsonElement e, string key, string path)
    {
        // Expects e to be a JSON object, which callers check beforehand, since TryGetProperty
        // throws on other kinds. Missing, non-numeric, fractional and out-of-range values all end
        // in the same error.
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw new FormatException($"{path}.atlas: \"{key}\" must be a whole number");
        return i;
    }
}
