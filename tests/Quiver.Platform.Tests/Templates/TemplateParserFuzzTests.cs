/*
 * Feeds damaged JSON to the template validator, which must answer with errors and never with an
 * exception. One test runs thousands of seeded mutations of a valid sample, the other a file
 * nested far too deeply. An exception escaping Validate fails the test by itself, so the asserts
 * only look at what was reported.
 */
using System.Text;
using Quiver.Platform.Tests.Support;

namespace Quiver.Platform.Tests.Templates;

public sealed class TemplateParserFuzzTests
{
    private const string Sample = @"{
  ""name"": ""Zombie"", ""active"": true, ""layer"": ""Unit1"", ""tag"": ""Untagged"",
  ""transform"": { ""position"": [0, 0, 0], ""euler"": [0, 90, 0], ""scale"": [1, 1, 1] },
  ""components"": [
    { ""type"": ""Probe"", ""fields"": {
        ""speed"": 1.5, ""gait"": ""eWalker"", ""tint"": [1, 0.5, 0.5, 1], ""label"": ""z\u00e9"",
        ""head"": { ""ref"": ""Body/Head"" }, ""partner"": { ""ref"": ""Body/Head"", ""component"": ""Probe"" },
        ""data"": { ""asset"": ""dat/tZombie"" }, ""stats"": { ""hp"": 3, ""size"": [1, 2] },
        ""points"": [[0,0,0],[1,0,0]] } }
  ],
  ""children"": [ { ""name"": ""Body"", ""children"": [ { ""name"": ""Head"", ""components"": [ { ""type"": ""Probe"" } ] } ] } ]
}";

    [Fact]
    public void RandomAndTruncatedBytesNeverThrow()
    {
        using var content = new ContentRoot();
        var good = Encoding.UTF8.GetBytes(Sample);
        // Called without a store, since nothing is written at dat/tZombie and a store would report
        // that reference as missing.
        Assert.Empty(TemplateValidator.Validate("a.json", good, content.Registry));

        const string Tokens = "{}[]\",:0-.e\\ nulltruefalse";
        int broken = 0;
        // The fixed seed gives the same 4000 inputs on each run, so a failure can be repeated.
        foreach (var b in ByteMutations.Of(good, 2024, 4000, Tokens))
        {
            var errors = TemplateValidator.Validate("a.json", b, content.Registry, content.Store);
            foreach (var e in errors) Assert.False(string.IsNullOrEmpty(e.Message));
            if (errors.Count > 0) broken++;
        }
        Assert.True(broken > 3000, $"only {broken} of 4000 mutations were reported broken");
    }

    [Fact]
    public void DeepNestingIsAnErrorNotAStackOverflow()
    {
        // A stack overflow would end the whole test process, so the depth has to be refused before
        // recursion gets that far.
        var deep = new string('[', 100_000);
        var e = Assert.Single(TemplateValidator.Validate("a.json", Encoding.UTF8.GetBytes(deep), new ComponentRegistry()));
        Assert.Equal("$", e.JsonPath);
    }
}
