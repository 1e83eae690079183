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

/// <summary>
/// The effects added to one zombie or ragdoll: each is a component of the owner's object, made at its first
/// use and listed, and the listed ones are switched off together when the owner goes back to its pool.
/// </summary>
public sealed class EnemyEffectList
{
    private readonly List<EnemyEffect> mEffects = new();

    /// <summary>The effect of type T on <paramref name="owner"/> (one placed in the template too), or none.</summary>
    public static T? Get<T>(GameObject owner) where T : EnemyEffect => owner.GetComponent<T>();

    /// <summary>The effect of type T on <paramref name="owner"/>, added when missing, and listed.</summary>
    public T GetOrCreate<T>(GameObject owner) where T : EnemyEffect, new()
    {
        var e = owner.AddAloneComponent<T>();
        if (!mEffects.Contains(e)) mEffects.Add(e);
        return e;
    }

    /// <summary>The effect of type T switched on, taking over <paramref name="src"/>'s state when it is given and still there.</summary>
    public T Add<T>(GameObject owner, EnemyEffect? src) where T : EnemyEffect, new()
    {
        var e = GetOrCreate<T>(owner);
        e.enabled = true;
        if (src is not null && EngineObject.Exists(src)) e.CopyFromEffect(src);
        return e;
    }

    /// <summary>Switches every listed effect off.</summary>
    public void DisableAll()
    {
        for (int i = 0; i < mEffects.Count; i++)
            if (EngineObject.Exists(mEffects[i])) mEffects[i].enabled = false;
    }
}
