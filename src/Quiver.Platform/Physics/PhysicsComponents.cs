namespace Quiver.Platform;

/// <summary>The physics components templates may name.</summary>
internal static class PhysicsComponents
{
    internal static void Register(ComponentRegistry registry)
    {
        registry.Register<Rigidbody>();
        registry.Register<BoxCollider>();
        registry.Register<SphereCollider>();
        registry.Register<CapsuleCollider>();
        registry.Register<CharacterJoint>();
        registry.Register<CharacterController>();
    }
}
