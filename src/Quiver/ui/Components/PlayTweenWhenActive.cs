using Quiver.Platform;

namespace Quiver;

/// <summary>Plays the object's tweens (and with <see cref="includeChildren"/> its active descendants') from the start each time it is enabled.</summary>
[TemplateComponent]
public sealed class PlayTweenWhenActive : Component
{
    public bool includeChildren;

    protected override void OnEnable()
    {
        var tweens = includeChildren ? gameObject.GetComponentsInChildren<UITweener>() : gameObject.GetComponents<UITweener>();
        foreach (var t in tweens)
        {
            if (!t.enabled) t.enabled = true;
            t.Play(true, true);
        }
    }
}
