/*
 * Mutates the UTF-8 bytes of two shipped recipes with fixed seeds and parses each result. Only
 * RecipeException is caught, so an exception of another type fails the test.
 */
using System.Text;
using Quiver.Content.Audio;
using Quiver.Platform.Tests.Support;

namespace Quiver.Content.Tests.Audio;

/// <summary>A seeded mutation run over shipped recipes: each read gives a recipe or a <see cref="RecipeException"/>.</summary>
public sealed class SoundRecipeFuzzTests
{
    private static string Shipped(string rel)
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Quiver.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("repository root");
        return File.ReadAllText(Path.Combine(dir, "content", "sounds", rel));
    }

    [Theory]
    [InlineData("sfx/common/SFX_LaunchBall.json", 11)]
    [InlineData("music/menubgm.json", 12)]
    public void RecipeReaderTakesAnyBytes(string recipe, int seed)
    {
        var good = Encoding.UTF8.GetBytes(Shipped(recipe));
        // The unchanged recipe must parse first; otherwise the failures counted below would say
        // nothing about the mutations.
        SoundRecipe.Parse(Encoding.UTF8.GetString(good));
        const string Tokens = "{}[]\",:0-.e9\\ nulltruefalse";
        int broken = 0, surrogates = 0;
        foreach (var b in ByteMutations.Of(good, seed, 3000, Tokens))
        {
            // GetString replaces invalid byte sequences instead of throwing, so the parser gets a
            // string for every mutation.
            try { SoundRecipe.Parse(Encoding.UTF8.GetString(b)); }
            catch (RecipeException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                if (e.Message.Contains("lone surrogate", StringComparison.Ordinal)) surrogates++;
                broken++;
            }
        }
        // These two minimums keep the run meaningful: without them it would pass even if the
        // mutations hardly ever reached the error paths.
        Assert.True(broken > 1500, $"only {broken} of 3000 mutations were reported broken");
        Assert.True(surrogates > 20, $"only {surrogates} mutations put an escaped lone surrogate into a text");
    }
}
