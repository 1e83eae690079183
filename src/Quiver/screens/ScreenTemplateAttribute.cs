using System.Reflection;

namespace Quiver;

/// <summary>
/// The template a screen class is made from when the screen manager opens it by class
/// (<see cref="MenuManager.CreateMenu{T}(bool)"/>): a new screen is its class with this attribute and its template.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ScreenTemplateAttribute : Attribute
{
    public ScreenTemplateAttribute(string path) => Path = path;

    /// <summary>Content path of the template, e.g. "ui/Main_Page".</summary>
    public string Path { get; }

    /// <summary>The template path a screen class declares, or null for none.</summary>
    public static string? PathOf(Type screen) => screen.GetCustomAttribute<ScreenTemplateAttribute>(false)?.Path;

    private static readonly Dictionary<string, string> sByClassName = Collect(typeof(ScreenTemplateAttribute).Assembly);

    /// <summary>The template path of the game's screen class named <paramref name="className"/>, or null.</summary>
    public static string? PathOf(string className) => sByClassName.TryGetValue(className, out var p) ? p : null;

    /// <summary>Every screen class of <paramref name="assembly"/> that declares a template, by class name.</summary>
    public static Dictionary<string, string> Collect(Assembly assembly)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in assembly.GetTypes())
            if (typeof(UIWidgetHandler).IsAssignableFrom(t) && PathOf(t) is { } path) table.Add(t.Name, path);
        return table;
    }
}
