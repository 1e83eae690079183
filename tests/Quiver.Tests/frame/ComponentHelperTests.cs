/*
 * Checks helpers that add a component at most once, find children by part of their name and set a
 * layer on a whole hierarchy. Each test builds its own small tree of game objects under a fresh
 * engine loop.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver.Tests.frame;

public sealed class ComponentHelperTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    public void Dispose() => mLoop.Dispose();

    [Fact]
    public void AddAloneComponentNeverAddsASecond()
    {
        var go = new GameObject("g");
        var a = go.AddAloneComponent<AlwaysFollow>();
        Assert.Same(a, go.AddAloneComponent<AlwaysFollow>());
#pragma warning disable CA2263 // the overload that takes a type is the one under test
        // The overload taking a Type must find the component the generic one added, and still add
        // a type that is not there yet.
        Assert.Same(a, go.AddAloneComponent(typeof(AlwaysFollow)));
        Assert.Single(go.GetComponents<AlwaysFollow>());
        Assert.IsType<ShakeUtil>(go.AddAloneComponent(typeof(ShakeUtil)));
#pragma warning restore CA2263
    }

    [Fact]
    public void FindChildContainsNameLooksAtDirectChildrenCaseSensitively()
    {
        var root = new GameObject("Body");
        foreach (var n in new[] { "LeftArm", "leftarm", "Head", "RightArm" })
            new GameObject(n).transform.SetParent(root.transform);
        // Child 2 is "Head", so "ArmGuard" is a grandchild and must not be found; "leftarm" fails
        // on case.
        new GameObject("ArmGuard").transform.SetParent(root.transform.GetChild(2));

        var found = ExtensionComponent.FindChildContainsName(root.transform, "Arm")!;
        Assert.Equal(new[] { "LeftArm", "RightArm" }, found.Select(t => t.name));
        // No match gives an empty result, while a missing root gives null, so callers must handle
        // both.
        Assert.Empty(ExtensionComponent.FindChildContainsName(root.transform, "Tail")!);
        Assert.Null(ExtensionComponent.FindChildContainsName(root.transform, ""));
        Assert.Null(ExtensionComponent.FindChildContainsName(null, "Arm"));
    }

    [Fact]
    public void SetLayerReachesEveryDescendant()
    {
        var root = new GameObject("r");
        var child = new GameObject("c");
        child.transform.SetParent(root.transform);
        // The third level shows that the layer goes down the whole tree and not only to direct
        // children.
        var grandchild = new GameObject("g");
        grandchild.transform.SetParent(child.transform);
        KX_Utils.SetLayer(root, 10);
        Assert.Equal(new[] { 10, 10, 10 }, new[] { root.layer, child.layer, grandchild.layer });
    }
}
