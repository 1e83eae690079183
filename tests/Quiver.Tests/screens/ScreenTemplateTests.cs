using System.Reflection;
using System.Text.Json;

namespace Quiver.Tests.screens;

/// <summary>Every screen of the game declares its template, and the built content holds it with the screen on its root.</summary>
public sealed class ScreenTemplateTests
{
    private static string RuntimeContent => Path.Combine(AppContext.BaseDirectory, "content");

    private static IEnumerable<Type> Screens() =>
        typeof(UIWidgetHandler).Assembly.GetTypes().Where(t => !t.IsAbstract && typeof(UIWidgetHandler).IsAssignableFrom(t));

    /// <summary>The template path a screen is opened with: its attribute, or "ui/" + its TEMPLATE name for one opened by name.</summary>
    private static string? DeclaredPath(Type screen) =>
        ScreenTemplateAttribute.PathOf(screen)
        ?? (screen.GetField("TEMPLATE", BindingFlags.Public | BindingFlags.Static)?.GetRawConstantValue() is string name ? "ui/" + name : null);

    [Fact]
    public void EveryScreenDeclaresATemplateThatCarriesItOnItsRoot()
    {
        var problems = new List<string>();
        foreach (var screen in Screens())
        {
            var path = DeclaredPath(screen);
            if (path is null)
            {
                problems.Add(screen.Name + " declares no template");
                continue;
            }
            var file = Path.Combine(RuntimeContent, path + ".json");
            if (!File.Exists(file))
            {
                problems.Add(screen.Name + ": no template \"" + path + "\" in the content");
                continue;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            bool onRoot = doc.RootElement.TryGetProperty("components", out var components)
                && components.EnumerateArray().Any(c => c.TryGetProperty("type", out var type) && type.GetString() == screen.Name);
            if (!onRoot) problems.Add(screen.Name + ": \"" + path + "\" lacks it on its root");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheManagersTableIsTheScreensOwnDeclarations()
    {
        var table = ScreenTemplateAttribute.Collect(typeof(UIWidgetHandler).Assembly);
        // the nine screens the game's flow opens by class
        Assert.Equal(
            new[] { "BallPageHandler", "BattlePageHandler", "CoinPageHandler", "GuidePageHandler", "MainPageHandler",
                "OfflineWidgetHandler", "SettingPageHandler", "ShopPageHandler", "SplashHandler" },
            table.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("ui/Battle_Page", MenuManager.TemplatePathOf(nameof(BattlePageHandler)));
        Assert.Equal("ui/splash widget", MenuManager.TemplatePathOf(nameof(SplashHandler)));
        // opened by template name only
        Assert.Null(MenuManager.TemplatePathOf(nameof(ResDownloadHandler)));
        Assert.Null(MenuManager.TemplatePathOf("NoSuchScreen"));
    }
}
