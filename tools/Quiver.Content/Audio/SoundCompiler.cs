using System.Security.Cryptography;
using System.Text;

namespace Quiver.Content.Audio;

/// <summary>
/// Synthesises the game's clips from the recipes under content/sounds: "sounds/music/menubgm.json"
/// becomes "music/menubgm.wav". A clip whose stored recipe hash matches is kept as it is.
/// </summary>
public sealed class SoundCompiler : IContentCompiler
{
    /// <summary>Bump when the synthesiser's output changes, so every clip is made again.</summary>
    private const string SynthVersion = "synth-2";

    public string Name => "sounds";

    /// <summary>Clips synthesised and clips kept from an earlier build, in the last run.</summary>
    public int Rendered { get; private set; }
    public int Cached { get; private set; }

    public void Compile(ContentBuildContext ctx)
    {
        Rendered = Cached = 0;
        var dir = Path.Combine(ctx.SourceRoot, "sounds");
        if (!Directory.Exists(dir)) return;
        var files = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);

        var todo = new List<(string file, string output, string hash, SoundRecipe recipe)>();
        foreach (var file in files)
        {
            var output = Path.GetRelativePath(dir, file).Replace('\\', '/')[..^".json".Length] + ".wav";
            var text = File.ReadAllBytes(file);
            var hash = Hash(text);
            var existing = Path.Combine(ctx.OutputRoot, output);
            if (File.Exists(existing))
            {
                var bytes = File.ReadAllBytes(existing);
                if (WavFile.ReadHash(bytes) == hash)
                {
                    ctx.Write(output, bytes);
                    Cached++;
                    continue;
                }
            }
            try { todo.Add((file, output, hash, SoundRecipe.Parse(Encoding.UTF8.GetString(text)))); }
            catch (RecipeException e) { ctx.Error(file, e.Line, 0, e.Message); }
            // a fault of the reader itself still names its recipe, and the other recipes are made
            catch (Exception e) { ctx.Error(file, $"the recipe could not be read ({e.GetType().Name}: {e.Message})"); }
        }

        var results = new byte[todo.Count][];
        var errors = new string?[todo.Count];
        Parallel.For(0, todo.Count, i =>
        {
            var (_, _, hash, recipe) = todo[i];
            try
            {
                var samples = Mastering.Render(recipe);
                if (samples.Length == 0) errors[i] = "renders no sound";
                else results[i] = WavFile.Write(samples, recipe.Channels, recipe.Rate, hash);
            }
            catch (RecipeException e) { errors[i] = e.Message; }
            catch (Exception e) { errors[i] = $"the recipe could not be rendered ({e.GetType().Name}: {e.Message})"; }
        });
        for (int i = 0; i < todo.Count; i++)
        {
            if (errors[i] is { } err) { ctx.Error(todo[i].file, err); continue; }
            ctx.Write(todo[i].output, results[i]);
            Rendered++;
        }
    }

    private static string Hash(byte[] recipe)
    {
        var v = Encoding.ASCII.GetBytes(SynthVersion);
        var all = new byte[v.Length + recipe.Length];
        v.CopyTo(all, 0);
        recipe.CopyTo(all, v.Length);
        return Convert.ToHexStringLower(SHA256.HashData(all))[..32];
    }
}
