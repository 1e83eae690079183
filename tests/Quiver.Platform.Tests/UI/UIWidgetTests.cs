using System.Numerics;

namespace Quiver.Platform.Tests.UI;

public sealed class UIWidgetTests
{
    [Fact]
    public void SpritesUnderOneAtlasBatchIntoOneDrawCall()
    {
        using var f = new UIFixture();
        for (int i = 0; i < 50; i++) f.Add<UISprite>(f.Root.gameObject, "s" + i, 20, 20, new Vector3(i * 5, 0, 0), i);
        f.Host.Step(2);
        Assert.Single(f.UI.DrawCalls);
        Assert.Equal(200, f.UI.DrawCalls[0].vertexCount);
    }
}
