namespace Quiver.Platform;

/// <summary>The physics components templates may name.</summary>
public static class PhysicsComponents
{
    /// <summary>Registers the physics components with <paramref name="registry"/>; repeating it is harmless.</summary>
    public static void RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<Rigidbody>();
        registry.Register<BoxCollider>();
        registry.Register<SphereCollider>();
        registry.Register<CapsuleCollider>();
        registry.Register<CharacterJoint>();
        registry.Register<CharacterController>();
    }
}
