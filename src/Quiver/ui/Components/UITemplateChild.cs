using Quiver.Platform;

namespace Quiver;

/// <summary>Adds a copy of the template at <see cref="path"/> as a child when the object starts; scenes name the look, templates hold it.</summary>
[TemplateComponent]
public sealed class UITemplateChild : Component
{
    public string? path;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(path)) return;
        var template = ResourceLibrary.instance.LoadAsset<Template>(path);
        if (template is null)
        {
            DebugUtils.LogWarning("no template \"" + path + "\" for " + name);
            return;
        }
        UIHelper.AddChild(transform, template);
    }
}
