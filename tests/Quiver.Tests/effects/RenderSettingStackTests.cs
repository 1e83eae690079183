/*
 * Tests the stack of render settings that scene roots push when shown and leave when hidden, and
 * how its top reaches the static RenderSettings and LightmapSettings. Root builds an inactive
 * scene entity; a test sets its fields, then toggles the game object and reads the static
 * settings. The manager is a singleton, so it is reset before and after each test and the look is
 * put back at the end. The last two tests load small JSON templates from a temporary folder to
 * check scene parts and lightmap indices.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.effects;

/// <summary>Scene roots showing and hiding in any order: the most recently shown active one sets the look.</summary>
public sealed class RenderSettingStackTests : LoopTest
{
    private static readonly Color GreyA = new(0.2f, 0.2f, 0.2f), GreyB = new(0.7f, 0.6f, 0.5f), GreyC = new(0.1f, 0.4f, 0.9f);
    /// <summary>
    /// Field initialisers run before any constructor body, the base class's included, so this holds
    /// the look from before the test. The order of the tuple must match the assignment in Dispose.
    /// </summary>
    private readonly (Color, bool, Color, FogMode, float, float, float, Material?) mWas =
        (RenderSettings.ambientLight, RenderSettings.fog, RenderSettings.fogColor, RenderSettings.fogMode,
         RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.skybox);

    /// <summary>
    /// The singleton outlives a test, so entries left by an earlier one would otherwise be counted
    /// here.
    /// </summary>
    public RenderSettingStackTests() => RenderSettingManager.instance.Reset();

    /// <summary>
    /// Reset empties the stack but leaves the look alone, so the settings are written back
    /// separately. Lightmaps are not part of mWas; they go back to none and NonDirectional.
    /// </summary>
    public override void Dispose()
    {
        RenderSettingManager.instance.Reset();
        LightmapSettings.lightmaps = Array.Empty<LightmapData>();
        LightmapSettings.lightmapsMode = LightmapsMode.NonDirectional;
        (RenderSettings.ambientLight, RenderSettings.fog, RenderSettings.fogColor, RenderSettings.fogMode,
         RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.skybox) = mWas;
        base.Dispose();
    }

    private static SceneEntity Root(string name, Color ambient, bool fog = false, bool sky = false)
    {
        var go = new GameObject(name);
        // Deactivated before the component is added, so that nothing is pushed until the test
        // calls SetActive(true), by which time the fields are filled in.
        go.SetActive(false);
        var se = go.AddComponent<SceneEntity>();
        se.ambientLight = ambient;
        se.enableFog = fog;
        se.fogMode = FogMode.ExponentialSquared;
        se.fogDesity = 0.05f;
        se.fogStart = 3f;
        se.fogEnd = 9f;
        // The fog takes the ambient colour, so one grey identifies the scene in both settings.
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

        // Hiding the top applies the entry below in full: A has no fog and no sky, so B's must be
        // gone too.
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
        // After six more showings of B there are still two entries, so a scene reuses its own. In
        // activedRenderData the bottom comes first and the top last.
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
        // C becomes the top but sets no look, so A's ambient light has to stay.
        c.changeRenderSetting = false;
        a.gameObject.SetActive(true);
        c.gameObject.SetActive(true);
        Assert.Equal(GreyA, RenderSettings.ambientLight);

        // Destroying drops the entry from both the scene and the manager, which leaves C's alone
        // in the list.
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Null(a.mRenderData);
        Assert.Equal(new[] { c.mRenderData }, Stack.allRenderData);
        // Both calls must accept null, as a scene whose entry is already gone has nothing else to
        // pass.
        Stack.DisableRenderData(null);
        Stack.DestroyRenderData(null);

        // Neither scene uses GreyB, so a Reset that applied any entry would show.
        RenderSettings.ambientLight = GreyB;
        Stack.Reset(); // empties the stack without touching the look
        Assert.Empty(Stack.allRenderData);
        Assert.Equal(GreyB, RenderSettings.ambientLight);
    }

    private static Texture2D Tex(string name) => new(1, 1) { name = name };

    [Fact]
    public void LightmapsFollowTheTopAndGoWhenNoSceneIsShown()
    {
        var a = Root("A", GreyA);
        var top = Root("Lights only", GreyC);
        top.changeRenderSetting = false;
        // Three colour textures against one direction texture: the list gets three entries, and
        // those past the end of the shorter array have a null direction.
        var far = new Texture?[] { Tex("far0"), Tex("far1"), Tex("far2") };
        var near = new Texture?[] { Tex("near0") };
        top.lightmapFar = far;
        top.lightmapNear = near;
        top.lightmapMode = LightmapsMode.CombinedDirectional;

        a.gameObject.SetActive(true);
        Assert.Empty(LightmapSettings.lightmaps);   // A sets none: none

        // a top that sets only lightmaps: three colour and one direction texture, the ambient light of the one below
        top.gameObject.SetActive(true);
        var maps = LightmapSettings.lightmaps;
        Assert.Equal(3, maps.Length);
        Assert.Equal(far, maps.Select(m => m.lightmapColor));
        Assert.Equal(new Texture?[] { near[0], null, null }, maps.Select(m => m.lightmapDir));
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.lightmapsMode);
        Assert.Equal(GreyA, RenderSettings.ambientLight);
        Assert.Same(far, top.mRenderData!.lightmapFar);   // shared with the scene, not copied

        // a top that keeps the lightmaps leaves them as they are
        var keep = Root("Keep", GreyB);
        keep.changeLightMap = false;
        keep.gameObject.SetActive(true);
        // The same array instance shows that the lightmaps were not set again, not just that they
        // are equal.
        Assert.Same(maps, LightmapSettings.lightmaps);
        Assert.Equal(GreyB, RenderSettings.ambientLight);

        // With Keep hidden, "Lights only" is the top again and its lightmaps must hold. Hiding A
        // after that takes an entry from below the top and changes nothing.
        keep.gameObject.SetActive(false);
        a.gameObject.SetActive(false);
        Assert.Equal(3, LightmapSettings.lightmaps.Length);   // the lightmaps' scene is the top again

        // every scene hidden: no lightmaps, the last ambient light stays
        top.gameObject.SetActive(false);
        Assert.Empty(Stack.activedRenderData);
        Assert.Empty(LightmapSettings.lightmaps);
        // GreyB came from Keep. When Keep was hidden the new top set no look, so A's colour never
        // came back, and an empty stack clears only the lightmaps.
        Assert.Equal(GreyB, RenderSettings.ambientLight);
    }

    [Fact]
    public void PartsAreMadeOnceBelowTheRoot()
    {
        // The template names its component by type, so the types must be registered before it is
        // loaded.
        GameComponents.RegisterAll(ComponentRegistry.Default);
        string dir = NewTempDir();
        File.WriteAllText(Path.Combine(dir, "Rocks.json"), """{ "name": "Rocks", "children": [ { "name": "Rock" } ] }""");
        File.WriteAllText(Path.Combine(dir, "Trees.json"), """{ "name": "Trees" }""");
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
        Assert.Equal(2, go.transform.childCount);
        // "Rock" lies below the combined part, not directly below the root, so the search has to
        // go deeper than direct children.
        Assert.Same(se.combinedModel.Find("Rock"), se.FindChild("Rock"));
        Assert.Same(go.transform, se.FindChild(""));
        Assert.Null(se.FindChild("Nowhere"));
    }

    [Fact]
    public void ALightmapConfPutsItsRendererOnItsLightmap()
    {
        GameComponents.RegisterAll(ComponentRegistry.Default);
        string dir = NewTempDir();
        File.WriteAllText(Path.Combine(dir, "Part.json"), """
        { "name": "Part", "components": [ { "type": "LightmapConf", "fields": {
            "lightmapRenderer": { "ref": "Floor", "component": "MeshRenderer" }, "lightmapIndex": 2,
            "lightmapScaleOffset": [0.5, 0.25, 0.5, 0] } } ],
          "children": [ { "name": "Floor", "components": [ { "type": "MeshFilter", "fields": { "primitive": "Plane" } },
                                                          { "type": "MeshRenderer" } ] } ] }
        """);
        // The renderer is named by object and component type. No frame is run before the asserts,
        // so index and offset must be on it once Instantiate returns.
        var go = new ContentStore(dir).Load<Template>("Part")!.Instantiate();
        var r = go.transform.Find("Floor")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(2, r.lightmapIndex);
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0.25f, 0.5f, 0f), r.lightmapScaleOffset);
        // A renderer that no LightmapConf names stays at -1, which keeps it apart from lightmap 0.
        Assert.Equal(-1, new GameObject("plain").AddComponent<MeshRenderer>().lightmapIndex);
    }
}
