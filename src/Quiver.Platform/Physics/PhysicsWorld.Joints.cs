/*
 * Declares four private methods with empty bodies, so calling them changes nothing.
 */
namespace Quiver.Platform;

public sealed partial class PhysicsWorld
{
    private void SyncJoints() { }
    private void ProjectJoints() { }
    private void OnBodyParked(Rigidbody rb) { }
    private void OnBodyForgotten(Rigidbody rb) { }
}
