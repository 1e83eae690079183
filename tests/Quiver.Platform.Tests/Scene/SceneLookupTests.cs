/*
 * Checks how objects are found by name, path, tag and component type, and which states hide them.
 * The tests build the same small scene through Build and then query it; one of them also destroys
 * an object and ticks the loop to see the removal carried out. xUnit makes a new instance of the
 * class for each test, so the EngineLoop in mLoop starts fresh and is disposed afterwards.
 */
namespace Quiver.Platform.Tests.Scene;

public sealed class SceneLookupTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    public void Dispose() => mLoop.Dispose();

    private sealed class Marker : Component { }

    /// <summary>
    /// Passing false to SetParent keeps the child's local pose instead of its world pose.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Mask Root/MASK/Icon, Mask Root/Hidden (inactive)/Deep, UI Root/MASK (tagged), and a root about to go.</summary>
    private (GameObject maskRoot, GameObject mask, GameObject icon, GameObject hidden, GameObject deep, GameObject uiMask, GameObject gone) Build()
    {
        var maskRoot = new GameObject("Mask Root");
        var mask = Child(maskRoot, "MASK");
        var icon = Child(mask, "Icon");
        var hidden = Child(maskRoot, "Hidden");
        var deep = Child(hidden, "Deep");
        deep.AddComponent<Marker>();
        // Deep's own active flag is left alone, so Deep is hidden through its parent only.
        hidden.SetActive(false);
        var uiRoot = new GameObject("UI Root");
        // A second MASK under a later root, so that a lookup by bare name has to choose between
        // two.
        var uiMask = Child(uiRoot, "MASK");
        uiMask.tag = "Player";
        var gone = new GameObject("Gone") { tag = "Player" };
        // No tick follows, so Gone is still waiting for destruction when Build returns.
        EngineObject.Destroy(gone);
        return (maskRoot, mask, icon, hidden, deep, uiMask, gone);
    }

    [Fact]
    public void FindTakesANameAnywhereOrAPathFromARootAndSkipsWhatIsInactiveOrGoing()
    {
        var (maskRoot, mask, icon, _, _, uiMask, _) = Build();

        Assert.Same(mask, GameObject.Find("MASK"));             // depth first, roots in order
        Assert.Same(icon, GameObject.Find("Icon"));
        Assert.Same(maskRoot, GameObject.Find("Mask Root"));
        Assert.Same(mask, GameObject.Find("Mask Root/MASK"));
        Assert.Same(uiMask, GameObject.Find("UI Root/MASK"));
        Assert.Same(icon, GameObject.Find("/Mask Root/MASK/Icon"));
        Assert.Null(GameObject.Find("MASK/Icon"));              // a path starts at a root
        Assert.Null(GameObject.Find("Deep"));                   // under an inactive parent
        Assert.Null(GameObject.Find("Mask Root/Hidden/Deep"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("Gone"));                   // waiting for destruction
        Assert.Null(GameObject.Find("Nobody"));
        Assert.Null(GameObject.Find(""));
    }

    [Fact]
    public void TagsAndChildLookupsFollowTheSameRules()
    {
        var (maskRoot, mask, icon, hidden, deep, uiMask, _) = Build();

        Assert.Same(uiMask, GameObject.FindWithTag("Player"));
        // Gone carries this tag too, so a one-element result also shows that an object awaiting
        // destruction is passed over.
        Assert.Equal(new[] { uiMask }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.True(uiMask.CompareTag("Player"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));

        // a transform's path finds inactive children too; names must match exactly
        Assert.Same(icon.transform, maskRoot.transform.Find("MASK/Icon"));
        Assert.Same(deep.transform, maskRoot.transform.Find("Hidden/Deep"));
        Assert.Null(maskRoot.transform.Find("MASK/icon"));
        Assert.Same(mask.transform, icon.transform.parent);

        Assert.Null(maskRoot.GetComponentInChildren<Marker>());
        Assert.Same(deep.GetComponent<Marker>(), maskRoot.GetComponentInChildren<Marker>(includeInactive: true));
        // Activating Hidden is enough to bring Deep and its Marker back into the lookups, since
        // nothing else held them out.
        hidden.SetActive(true);
        Assert.Same(deep, GameObject.Find("Deep"));
        Assert.Single(maskRoot.GetComponentsInChildren<Marker>());
    }

    [Fact]
    public void AfterTheFrameADestroyedObjectIsGoneFromTheSceneAndItsParent()
    {
        var (maskRoot, mask, icon, _, _, _, gone) = Build();
        EngineObject.Destroy(mask);
        Assert.False(EngineObject.Exists(icon));                // children go with their parent
        Assert.Equal(2, maskRoot.transform.childCount);         // still there until the end of the frame
        // Tick carries out the pending destruction: childCount falls from 2 (MASK and Hidden) to 1
        // (Hidden).
        mLoop.Tick(0.016f);

        Assert.Equal(1, maskRoot.transform.childCount);
        Assert.True(icon.IsDestroyed);
        Assert.True(gone.IsDestroyed);
        Assert.DoesNotContain(gone, mLoop.Scene.Roots);
        Assert.Null(GameObject.Find("Icon"));
        Assert.Null(maskRoot.transform.Find("MASK"));
    }
}
