using Quiver.Platform;

namespace Quiver;

/// <summary>Returns a pooled effect to the effect pool <see cref="destroyTime"/> seconds of scaled time after it was enabled.</summary>
[TemplateComponent]
public sealed class PoolDestroyByTime : Component
{
    public float destroyTime = 1f;

    [NotInTemplate] public float timer;

    protected override void OnEnable() => timer = 0f;

    protected override void Update()
    {
        timer += GameTime.deltaTime;
        if (timer < destroyTime) return;
        if (ArcherObjPool.instance is { } pool) pool.PoolEffect(gameObject);
        else gameObject.SetActive(false);
    }
}
