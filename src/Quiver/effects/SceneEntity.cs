using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The root of one scene (menu, battle, showcase): builds its parts from templates when created and, while
/// active, puts its ambient light, fog, sky and lightmaps on <see cref="RenderSettingManager"/>'s stack.
/// </summary>
[TemplateComponent]
public sealed class SceneEntity : Component
{
    public Template? combinePrefab;
    public Template?[] prefabs = Array.Empty<Template?>();
    public bool changeRenderSetting = true;
    public Color ambientLight = new(0.5f, 0.5f, 0.5f);
    public bool enableFog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f);
    public FogMode fogMode = FogMode.Linear;
    public float fogDesity = 0.01f;
    public float fogStart = 20f;
    public float fogEnd = 40f;
    /// <summary>With it, <see cref="skybox"/> is made from the three sky colours; without it the scene has no sky.</summary>
    public bool sky;
    public Color skyColor = new(0.35f, 0.55f, 0.85f);
    public Color skyHorizonColor = new(0.85f, 0.88f, 0.92f);
    public Color skyGroundColor = new(0.35f, 0.33f, 0.3f);
    public bool changeLightMap = true;
    public LightmapsMode lightmapMode = LightmapsMode.NonDirectional;
    /// <summary>The lightmaps' colour textures, by lightmap index.</summary>
    public Texture?[] lightmapFar = Array.Empty<Texture?>();
    /// <summary>The lightmaps' direction textures, by lightmap index (may be shorter).</summary>
    public Texture?[] lightmapNear = Array.Empty<Texture?>();

    [NotInTemplate] public Material? skybox;
    [NotInTemplate] public Transform? combinedModel;
    [NotInTemplate] public Transform?[] models = Array.Empty<Transform?>();
    [NotInTemplate] public RenderSettingManager.RenderData? mRenderData;

    protected override void Awake()
    {
        if (sky)
        {
            skybox = new Material { name = gameObject.name + " Sky", color = skyColor };
            skybox.SetColor("_HorizonColor", skyHorizonColor);
            skybox.SetColor("_GroundColor", skyGroundColor);
        }
        if (combinePrefab is not null && transform.Find(combinePrefab.name) is null)
            combinedModel = MakePart(combinePrefab);
        models = new Transform?[prefabs.Length];
        for (int i = 0; i < prefabs.Length; i++)
            if (prefabs[i] is { } t && transform.Find(t.name) is null) models[i] = MakePart(t);
    }

    private Transform MakePart(Template template)
    {
        var go = template.Instantiate();
        go.transform.SetParent(transform, true);
        go.name = template.name;
        go.SetActive(true);
        go.transform.localPosition = Vector3.Zero;
        return go.transform;
    }

    protected override void OnEnable()
    {
        // a scene shown again replaces its entry, so hiding and showing never piles entries up
        RenderSettingManager.instance.Forget(mRenderData);
        mRenderData = RenderSettingManager.instance.ActiveRenderBySceneEntity(this);
    }

    protected override void OnDisable() => RenderSettingManager.instance.DisableRenderData(mRenderData);

    protected override void OnDestroy()
    {
        RenderSettingManager.instance.DestroyRenderData(mRenderData);
        mRenderData = null;
    }

    /// <summary>The first match of <paramref name="name"/> below the combined part, then each made part, then the entity; "" gives the entity.</summary>
    public Transform? FindChild(string name)
    {
        if (string.IsNullOrEmpty(name)) return transform;
        if (combinedModel is not null && Exists(combinedModel) && combinedModel.Find(name) is { } a) return a;
        for (int i = 0; i < models.Length; i++)
            if (models[i] is { } m && Exists(m) && m.Find(name) is { } b) return b;
        return transform.Find(name);
    }

    public void AddChild(GameObject obj, string childPath)
    {
        var parent = FindChild(childPath);
        if (parent is null)
        {
            DebugUtils.LogError("Cannot find child" + childPath + " on " + gameObject.name);
            return;
        }
        obj.transform.SetParent(parent, true);
    }

    public GameObject? AddChildByPrefab(string prefabName, string childPath)
    {
        var parent = FindChild(childPath);
        if (parent is null)
        {
            DebugUtils.LogError("Cannot find child" + childPath + " on " + gameObject.name);
            return null;
        }
        var go = ResourceLibrary.instance.LoadObject(prefabName);
        if (go is null) return null;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        return go;
    }

    /// <summary>Blurs (or stops blurring) every active camera of this scene, as the screen manager blurs the UI camera.</summary>
    public void BlurCamera(bool blur, int downSample)
    {
        foreach (var cam in GetComponentsInChildren<Camera>())
            if (cam.isActiveAndEnabled) MenuManager.Instance.BlurCamera(cam, blur, downSample);
    }
}
