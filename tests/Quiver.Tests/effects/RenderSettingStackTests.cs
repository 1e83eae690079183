/*
 * Shows, hides and destroys SceneEntity roots and checks whose values end up in the static
 * RenderSettings. Activating a root puts its mRenderData on top of activedRenderData and hiding
 * takes it off, and the look follows the top entry, while allRenderData keeps one entry per scene
 * until that scene is destroyed. Manager and settings are shared by the whole process, so the
 * class resets the one and restores the other. The last test instead loads a scene from JSON and
 * checks which parts SceneEntity makes.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.effects;

/// <summary>Scene roots showing and hiding in any order: the most recently shown active one sets the look.</summary>
public sealed class RenderSettingStackTests : LoopTest
{
    private static readonly Color GreyA = new(0.2f, 0.2f, 0.2f), GreyB = new(0.7f, 0.6f, 0.5f), GreyC = new(0.1f, 0.4f, 0.9f);
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the look before a test
    /// changes it; Dispose assigns it back in the same order.
    /// </summary>
    private readonly (Color, bool, Color, FogMode, float, float, float, Material?) mWas =
        (RenderSettings.ambientLight, RenderSettings.fog, RenderSettings.fogColor, RenderSettings.fogMode,
         RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.skybox);

    public RenderSettingStackTests() => RenderSettingManager.instance.Reset();

    public override void Dispose()
    {
        RenderSettingManager.instance.Reset();
        (RenderSettings.ambientLight, RenderSettings.fog, RenderSettings.fogColor, RenderSettings.fogMode,
         RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.skybox) = mWas;
        base.Dispose();
    }

    /// <summary>
    /// Adds the component while the object is inactive, so that its fields are filled in before
    /// SetActive(true) hands them to the stack. Otherwise the default values could be applied
    /// first.
    /// </summary>
    private static SceneEntity Root(string name, Color ambient, bool fog = false, bool sky = false)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var se = go.AddComponent<SceneEntity>();
        se.ambientLight = ambient;
        se.enableFog = fog;
        se.fogMode = FogMode.ExponentialSquared;
        se.fogDesity = 0.05f;
        se.fogStart = 3f;
        se.fogEnd = 9f;
        se.fogColor = ambient;
        se.sky = sky;
        return se;
    }

    private static RenderSettingManager Stack => RenderSettingManager.instance;

    [Fact]
    public void ShowingAndHidingInAnyOrderAppliesTheTopAndKeepsOneEntryPerScene()
    {
        var a = Root("A", GreyA);
        var b = Root("B", GreyB, fog: true, sky: true);
        a.gameObject.SetActive(true);
        b.gameObject.SetActive(true);
        Assert.Equal(GreyB, RenderSettings.ambientLight);
        Assert.True(RenderSettings.fog);
        Assert.Equal((FogMode.ExponentialSquared, 0.05f, 3f, 9f, GreyB), (RenderSettings.fogMode, RenderSettings.fogDensity,
            RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogColor));
        Assert.Same(b.skybox, RenderSettings.skybox);

        // A has neither fog nor sky, so falling back to it must also clear what B had set.
        b.gameObject.SetActive(false);
        Assert.Equal(GreyA, RenderSettings.ambientLight);
        Assert.False(RenderSettings.fog);
        Assert.Null(RenderSettings.skybox);

        for (int i = 0; i < 5; i++) // a battle a time: hidden and shown again
        {
            b.gameObject.SetActive(true);
            Assert.Equal(GreyB, RenderSettings.ambientLight);
            b.gameObject.SetActive(false);
        }
        b.gameObject.SetActive(true);
        // B has been shown seven times by now, yet has one entry; the active list runs from bottom
        // to top.
        Assert.Equal(2, Stack.allRenderData.Count);
        Assert.Equal(new[] { a.mRenderData, b.mRenderData }, Stack.activedRenderData);

        a.gameObject.SetActive(false); // hidden under the top: the top stays
        Assert.Equal(GreyB, RenderSettings.ambientLight);
        Assert.Equal(new[] { b.mRenderData }, Stack.activedRenderData);

        b.gameObject.SetActive(false); // all hidden: the last look stays
        Assert.Empty(Stack.activedRenderData);
        Assert.Equal(GreyB, RenderSettings.ambientLight);
        Assert.True(RenderSettings.fog);
        Assert.Equal(2, Stack.allRenderData.Count);
    }

    [Fact]
    public void ATopThatSetsNothingKeepsTheLookBelowAndDestroyingForgetsTheEntry()
    {
        var a = Root("A", GreyA);
        var c = Root("C", GreyC);
        // C takes its place on top but leaves the settings alone, so A's ambient light stays.
        c.changeRenderSetting = false;
        a.gameObject.SetActive(true);
        c.gameObject.SetActive(true);
        Assert.Equal(GreyA, RenderSettings.ambientLight);

        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Null(a.mRenderData);
        Assert.Equal(new[] { c.mRenderData }, Stack.allRenderData);
        // Both calls must accept null without throwing.
        Stack.DisableRenderData(null);
        Stack.DestroyRenderData(null);

        // A value from neither root shows whether Reset writes to the settings.
        RenderSettings.ambientLight = GreyB;
        Stack.Reset(); // empties the stack without touching the look
        Assert.Empty(Stack.allRenderData);
        Assert.Equal(GreyB, RenderSettings.ambientLight);
    }

    [Fact]
    public void PartsAreMadeOnceBelowTheRoot()
    {
        // The component types must be registered before loading can turn "SceneEntity" in the JSON
        // into a component.
        RenderComponents.RegisterAll(ComponentRegistry.Default);
        GameComponents.RegisterAll(ComponentRegistry.Default);
        string dir = NewTempDir();
        File.WriteAllText(Path.Combine(dir, "Rocks.json"), """{ "name": "Rocks", "children": [ { "name": "Rock" } ] }""");
        File.WriteAllText(Path.Combine(dir, "Trees.json"), """{ "name": "Trees" }""");
        // Rocks is named twice and Trees already stands as a child, one case for each reason to
        // skip a prefab.
        File.WriteAllText(Path.Combine(dir, "Scene.json"), """
        { "name": "Scene", "components": [ { "type": "SceneEntity", "fields": {
            "combinePrefab": { "asset": "Rocks" }, "prefabs": [ { "asset": "Trees" }, { "asset": "Rocks" } ] } } ],
          "children": [ { "name": "Trees" } ] }
        """);
        var go = new ContentStore(dir).Load<Template>("Scene")!.Instantiate();
        var se = go.GetComponent<SceneEntity>()!;
        Assert.Equal("Rocks", se.combinedModel!.name);
        Assert.Same(go.transform, se.combinedModel.parent);
        // "Trees" was there already and "Rocks" is the combined part: neither is made again
        Assert.Equal(new Transform?[] { null, null }, se.models);
        // The two are the Trees from the file and the combined Rocks.
        Assert.Equal(2, go.transform.childCount);
        // Rock is a grandchild of the root, found through the combined model.
        Assert.Same(se.combinedModel.Find("Rock"), se.FindChild("Rock"));
        Assert.Same(go.transform, se.FindChild(""));
        Assert.Null(se.FindChild("Nowhere"));
    }
}
