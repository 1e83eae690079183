/*
 * Compiles a JSON template with bodies, colliders and a joint, makes an instance of it and checks
 * that the fields and references arrived and that the physics world sees the result. The scene
 * supplies that world and the content root compiles the template.
 */
using System.Numerics;
using Quiver.Platform.Tests.Templates;

namespace Quiver.Platform.Tests.PhysicsLayer;

public sealed class PhysicsTemplateTests : IDisposable
{
    private readonly PhysicsScene mScene = new();
    private readonly ContentRoot mContent = new();

    /// <summary>
    /// The component types must be registered before a template is compiled, since the template
    /// refers to them by name.
    /// </summary>
    public PhysicsTemplateTests() => PlatformComponents.RegisterAll(mContent.Registry);

    public void Dispose()
    {
        mScene.Dispose();
        mContent.Dispose();
    }

    [Fact]
    public void TemplatesBuildBodiesCollidersAndJointsWithTheirFields()
    {
        var template = mContent.CompileOk(@"{
          'name': 'Crate', 'layer': 'Unit2',
          'transform': { 'position': [0, 3, 0] },
          'components': [
            { 'type': 'BoxCollider', 'fields': { 'size': [2, 1, 1] } },
            { 'type': 'Rigidbody', 'fields': { 'mass': 4, 'useGravity': false } }
          ],
          'children': [ { 'name': 'Lid', 'transform': { 'position': [0, 1, 0] }, 'components': [
            { 'type': 'SphereCollider', 'fields': { 'radius': 0.25 } },
            { 'type': 'Rigidbody', 'fields': { 'useGravity': false } },
            { 'type': 'CharacterJoint', 'fields': { 'connectedBody': { 'ref': '', 'component': 'Rigidbody' } } } ] } ]
        }");
        var crate = template.Instantiate();
        var body = crate.GetComponent<Rigidbody>()!;
        Assert.Equal(4f, body.mass);
        var joint = crate.transform.Find("Lid")!.GetComponent<CharacterJoint>()!;
        // The reference must lead to the body of this very instance, from a child up to its root.
        Assert.Same(body, joint.connectedBody);

        mScene.Step(10);
        // With gravity off on both bodies nothing may move, which also shows that the joint starts
        // without strain.
        Assert.Equal(3f, crate.transform.position.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(-5f, 3f, 0f), Vector3.UnitX, out var hit, 10f, LayerMask.GetMask("Unit2")));
        // The box is 2 m wide, so its near face is at x = -1, 4 m from the ray's start at -5.
        Assert.Equal(4f, hit.distance, 3);
    }
}
