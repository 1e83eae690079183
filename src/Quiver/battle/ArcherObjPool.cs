using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The battle's reusable objects: projectiles, zombies, ragdolls and short-lived effects, by key.</summary>
public sealed class ArcherObjPool
{
    public static ArcherObjPool? instance { get; internal set; }

    public void PoolEffect(GameObject? obj)
    {
        if (!EngineObject.Exists(obj)) return;
        obj!.SetActive(false);
    }

    public void PoolArrow(ArrowDemo? arrow) { }
}
