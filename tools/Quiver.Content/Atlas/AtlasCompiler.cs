using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quiver.Content.Atlas;

/// <summary>
/// Draws the interface sprites from the recipes in content/ui/atlas ("*.sprites", JSON) and packs them into
/// "ui/Game.png" (RGBA, straight alpha) and "ui/Game.atlas" (JSON: page size, then each sprite's name,
/// pixel rectangle from the top-left and 9-slice border as left, bottom, right, top). The page stores the
/// hash of the recipes it was drawn from; when they are unchanged, the page and its list are kept.
/// </summary>
public sealed class AtlasCompiler : IContentCompiler
{
    /// <summary>Bump when the drawing or packing changes, so the atlas is drawn again.</summary>
    private const string RasterVersion = "atlas-1";

    public const string SourceFolder = "ui/atlas";
    public const string RecipeExtension = ".sprites";
    public const string PageOutput = "ui/Game.png";
    public const string ListOutput = "ui/Game.atlas";
    /// <summary>Transparent gap between sprites and around the page; each sprite's edge is repeated 1 px into it.</summary>
    public const int Padding = 2;

    public string Name => "atlas";

    /// <summary>Whether the last run drew the atlas (false: kept from an earlier build, or nothing to do).</summary>
    public bool Drew { get; private set; }

    public void Compile(ContentBuildContext ctx)
    {
        Drew = false;
        var dir = Path.Combine(ctx.SourceRoot, SourceFolder);
        if (!Directory.Exists(dir)) return;
        var files = Directory.GetFiles(dir, "*" + RecipeExtension, SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) return;

        var sources = files.Select(f => (File: f, Bytes: File.ReadAllBytes(f))).ToArray();
        var hash = Hash(dir, sources);
        var page = Path.Combine(ctx.OutputRoot, PageOutput);
        var list = Path.Combine(ctx.OutputRoot, ListOutput);
        if (File.Exists(page) && File.Exists(list))
        {
            var bytes = File.ReadAllBytes(page);
            if (PngFile.ReadHash(bytes) == hash)
            {
                ctx.Write(PageOutput, bytes);
                ctx.Write(ListOutput, File.ReadAllBytes(list));
                return;
            }
        }

        var reader = new RecipeReader();
        foreach (var (file, bytes) in sources) reader.Add(file, bytes);
        var sprites = reader.Read();
        foreach (var (file, line, col, msg) in reader.Errors) ctx.Error(file, line, col, msg);
        if (reader.Errors.Count > 0) return;
        if (sprites.Count == 0)
        {
            ctx.Error(dir, "the recipes define no sprite");
            return;
        }

        var (pngBytes, atlasBytes) = Build(sprites, hash);
        ctx.Write(PageOutput, pngBytes);
        ctx.Write(ListOutput, atlasBytes);
        Drew = true;
    }

    /// <summary>Draws and packs the sprites: the PNG page and the JSON sprite list.</summary>
    internal static (byte[] Png, byte[] List) Build(IReadOnlyList<SpriteRecipe> sprites, string hash)
    {
        var pixels = new byte[sprites.Count][];
        Parallel.For(0, sprites.Count, i => pixels[i] = Rasterizer.Render(sprites[i]));
        var (w, h, places) = AtlasPacker.Pack(sprites.Select(s => (s.Width, s.Height)).ToList(), Padding);
        var page = new byte[w * h * 4];
        for (int i = 0; i < sprites.Count; i++) AtlasPacker.Blit(page, w, h, pixels[i], places[i], 1);

        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"width\":{w},\"height\":{h},\"sprites\":[");
        var order = Enumerable.Range(0, sprites.Count).OrderBy(i => sprites[i].Name, StringComparer.Ordinal).ToArray();
        for (int k = 0; k < order.Length; k++)
        {
            var s = sprites[order[k]];
            var p = places[order[k]];
            var b = s.Border;
            sb.Append(k == 0 ? "\n" : ",\n");
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"name\":\"{s.Name}\",\"x\":{p.X},\"y\":{p.Y},\"w\":{p.W},\"h\":{p.H},\"border\":[{b[0]},{b[1]},{b[2]},{b[3]}]}}");
        }
        sb.Append("\n]}\n");
        return (PngFile.Write(w, h, page, hash), Encoding.UTF8.GetBytes(sb.ToString()));
    }

    private static string Hash(string dir, (string File, byte[] Bytes)[] sources)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.ASCII.GetBytes(RasterVersion + "\n"));
        foreach (var (file, bytes) in sources)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(dir, file).Replace('\\', '/') + "\n" + bytes.Length + "\n"));
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..32];
    }
}
