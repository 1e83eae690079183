using Quiver.Platform;

namespace Quiver;

/// <summary>The game's front end for content: clones object templates, loads scenes, typed assets, icons and clips.</summary>
public sealed partial class ResourceLibrary
{
    // the current game's (GameRoot), so two games in one process never share it
    private static ResourceLibrary? sInstance { get => GameRoot.Current.Get<ResourceLibrary>(); set => GameRoot.Current.Set(value); }
    public static ResourceLibrary instance => sInstance ??= new ResourceLibrary();

    public static readonly string PATH_ICON = "Assets/UI/Resources/";
    public static readonly string PATH_ITEM_ICON = "icon/item/";
    public static readonly string PATH_SCENE = "scene/";
    public static readonly string PATH_BGM = "music/";
    public static readonly string PATH_UI_SFX = "sfx/ui/";
    public static readonly string PATH_COMMON_SFX = "sfx/common/";

    private ResourceLibrary() { }

    /// <summary>A new clone of the object template at the path, with no parent; null when there is none.</summary>
    public GameObject? LoadObject(string _pathName)
    {
        var template = ResourceUtil.instance.Load<Template>(_pathName);
        return template is null ? null : template.Instantiate();
    }

    /// <summary>A clone of the scene template "scene/" + name, named exactly <paramref name="_name"/>.</summary>
    public GameObject? LoadScene(string _name)
    {
        var template = ResourceUtil.instance.LoadInProjectPath<Template>(PATH_SCENE + _name, "Assets/Resources/", ".prefab");
        if (template is null) return null;
        var go = template.Instantiate();
        go.name = _name;
        return go;
    }

    public void PreloadScene(string _name) => ResourceUtil.instance.LoadInProjectPath<Template>(PATH_SCENE + _name, "Assets/Resources/", ".prefab");

    public T? LoadAsset<T>(string _pathName) where T : Asset => ResourceUtil.instance.Load<T>(_pathName);

    public Asset? LoadAsset(string _pathName) => ResourceUtil.instance.Load<Asset>(_pathName);

    public Texture2D? GetIconTexture(string _pathName, string _iconName) =>
        ResourceUtil.instance.LoadInProjectPath<Texture2D>(_pathName + _iconName, PATH_ICON, ".png");

    public Texture2D? GetItemIcon(string _iconName) => GetIconTexture(PATH_ITEM_ICON, _iconName);

    public AudioClip? GetBgm(string _name) => ResourceUtil.instance.Load<AudioClip>(PATH_BGM + _name);

    public AudioClip? GetUISfx(string _name) => ResourceUtil.instance.Load<AudioClip>(PATH_UI_SFX + _name);

    public AudioClip? GetCommonSound(string _name) => ResourceUtil.instance.Load<AudioClip>(PATH_COMMON_SFX + _name);

    /// <summary>The clip at folder + name, joined with nothing between them.</summary>
    public AudioClip? GetSound(string _path, string _name) => ResourceUtil.instance.Load<AudioClip>(_path + _name);

    /// <summary>Nothing to drop: the library keeps no cache.</summary>
    public void Clear() { }
}
