using System.Text;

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
        Assert.Empty(TemplateValidator.Validate("a.json", good, content.Registry));

        var rng = new Random(2024);
        const string Tokens = "{}[]\",:0-.e\\ nulltruefalse";
        int broken = 0;
        for (int round = 0; round < 4000; round++)
        {
            var b = (byte[])good.Clone();
            switch (round % 4)
            {
                case 0: b = b[..rng.Next(b.Length)]; break;
                case 1:
                    for (int i = rng.Next(1, 5); i > 0; i--) b[rng.Next(b.Length)] = (byte)Tokens[rng.Next(Tokens.Length)];
                    break;
                case 2:
                    for (int i = rng.Next(1, 5); i > 0; i--) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                    break;
                default:
                    b = new byte[rng.Next(64)];
                    rng.NextBytes(b);
                    break;
            }
            var errors = TemplateValidator.Validate("a.json", b, content.Registry, content.Store);
            foreach (var e in errors) Assert.False(string.IsNullOrEmpty(e.Message));
            if (errors.Count > 0) broken++;
        }
        Assert.True(broken > 3000, $"only {broken} of 4000 mutations were reported broken");
    }

    [Fact]
    public void DeepNestingIsAnErrorNotAStackOverflow()
    {
        var deep = new string('[', 100_000);
        var e = Assert.Single(TemplateValidator.Validate("a.json", Encoding.UTF8.GetBytes(deep), new ComponentRegistry()));
        Assert.Equal("$", e.JsonPath);
    }
}
