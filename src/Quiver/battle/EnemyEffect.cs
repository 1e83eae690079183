using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A visual effect switched on for a zombie or a ragdoll and carried from one to the other. Every effect
/// restores what it changed when it is disabled, so a pooled owner comes back clean.
/// </summary>
[TemplateComponent]
public class EnemyEffect : Component
{
    protected override void OnEnable() { }

    protected override void OnDisable() { }

    /// <summary>Takes over the state of <paramref name="effect"/>, the same effect on the object being replaced.</summary>
    public virtual void CopyFromEffect(EnemyEffect effect) { }
}
