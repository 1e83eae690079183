using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Quiver.Platform;

namespace Quiver;

/// <summary>A catalogue document or cache that cannot be used: a bad or missing attribute, a repeated or unsafe bundle.</summary>
public sealed class AssetBundleConfigException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The asset-bundle catalogue: every bundle's record and which resource path lives in which bundle. Built
/// from the shipped document "config.xml" (text asset "config") and cached as "config.bin" in the save folder.
/// </summary>
public sealed partial class AssetBundleConfig
{
    public enum EPlatform
    {
        ePC = 0,
        eIOS = 1,
        eAndroid = 2,
        eTotal = 3,
    }

    public enum SuffixType
    {
        eBytes = 0,
        ePrefab = 1,
        eMaterial = 2,
        eMp3 = 3,
        eImage = 4,
        eLua = 5,
    }

    public static readonly string[] sBundleFilePath = { "AssetBundles_PC/", "AssetBundles_iOS/", "AssetBundles_ANDROID/" };
    public static readonly string sConfigName = "config.xml";
    public static readonly string sConfigSaveName = "config.bin";

    // the current game's (GameRoot), so two games in one process never share it

    private static AssetBundleConfig? s_pInstance { get => GameRoot.Current.Get<AssetBundleConfig>(); set => GameRoot.Current.Set(value); }
    private readonly OrderedDictionary<string, AssetInfo> mAssetBundleTable = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, string> mAllFilesTable = new(StringComparer.Ordinal);
    private XDocument? mConfigParser;

    /// <summary>The catalogue; the first access builds it. A catalogue that cannot be built is logged and stays empty.</summary>
    public static AssetBundleConfig Instance
    {
        get
        {
            if (s_pInstance is not null) return s_pInstance;
            s_pInstance = new AssetBundleConfig();
            try { s_pInstance.InitBundleTable(false); }
            catch (AssetBundleConfigException e) { DebugUtils.LogError(e.Message); }
            return s_pInstance;
        }
    }

    private AssetBundleConfig() { }

    /// <summary>Rebuilds both tables: from the cache when it exists (unless forced), else from the document, which is then cached.</summary>
    public void InitBundleTable(bool _forceConfig)
    {
        mAssetBundleTable.Clear();
        mAllFilesTable.Clear();
        string cache = CachePath;
        if (!_forceConfig && File.Exists(cache))
        {
            if (loadBundleFromFile(cache)) return;
            // a damaged cache is rebuilt from the shipped document below
            mAssetBundleTable.Clear();
            mAllFilesTable.Clear();
        }
        if (mConfigParser is null) Load(EPlatform.eAndroid);
        if (mConfigParser?.Root is not { } root) return;
        try { BuildFrom(root); }
        catch
        {
            mAssetBundleTable.Clear();
            mAllFilesTable.Clear();
            throw;
        }
        saveBundleToFile(cache);
    }

    private static string CachePath => PlatformUtils.SAVE_PATH + "/" + sConfigSaveName;

    /// <summary>Parses the shipped document into <see cref="mConfigParser"/>; the platform is not used.</summary>
    public void Load(EPlatform _platform)
    {
        var doc = LoadDocument(out string? error);
        if (doc is null)
        {
            DebugUtils.LogError(error!);
            return;
        }
        mConfigParser = doc;
    }

    /// <summary>The shipped document, or null with the reason ("Miss Config File!" when the text asset is missing).</summary>
    internal static XDocument? LoadDocument(out string? error)
    {
        error = null;
        string name = sConfigName[..sConfigName.LastIndexOf('.')];
        var text = Resources.Load<TextAsset>(name);
        if (text is null)
        {
            error = "Miss Config File!";
            return null;
        }
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text.text), settings);
            return XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            error = "The bundle catalogue \"" + sConfigName + "\" is not valid XML: " + e.Message;
            return null;
        }
    }

    private void BuildFrom(XElement root)
    {
        foreach (var list in root.Elements())
        {
            if (list.Name.LocalName == "bundlelist")
            {
                foreach (var e in list.Elements())
                {
                    var info = new AssetInfo();
                    info.ParseFromSecurityElement(e);
                    if (!mAssetBundleTable.TryAdd(info.mName, info))
                        throw new AssetBundleConfigException("The bundle \"" + info.mName + "\" is listed twice in " + sConfigName);
                }
            }
            else if (list.Name.LocalName == "filelist")
            {
                foreach (var e in list.Elements())
                {
                    string path = e.Attribute("name")?.Value ?? "";
                    string bundle = e.Attribute("bundle")?.Value ?? "";
                    if (!BundleNames.IsPlainFileName(bundle))
                    {
                        DebugUtils.LogError("Ignored the file \"" + path + "\" of " + sConfigName + ": its bundle \"" + bundle + "\" is not a plain file name");
                        continue;
                    }
                    if (!mAllFilesTable.TryAdd(path, bundle)) DebugUtils.LogError("Duplicated name in ab config file: " + path);
                }
            }
        }
    }

    public bool IsAssetbundleFile(string _nameWithPath) => mAllFilesTable.ContainsKey(_nameWithPath);

    public string GetBundleName(string _file) => mAllFilesTable.TryGetValue(_file, out var b) ? b : "";

    public AssetInfo? GetBundleFileInfo(string _bundle) => mAssetBundleTable.TryGetValue(_bundle, out var i) ? i : null;

    public Type GetBundleSystemType(string _file)
    {
        var info = GetBundleFileInfo(GetBundleName(_file));
        return info is null ? typeof(Template) : GetSystemType(info.mType);
    }

    public static Type GetSystemType(SuffixType _type) => _type switch
    {
        SuffixType.eBytes or SuffixType.eLua => typeof(TextAsset),
        SuffixType.eMaterial => typeof(Material),
        SuffixType.eMp3 => typeof(AudioClip),
        SuffixType.eImage => typeof(Texture2D),
        _ => typeof(Template),
    };

    public static string GetSuffix(SuffixType _type) => _type switch
    {
        SuffixType.eBytes => ".bytes",
        SuffixType.eMaterial => ".mat",
        SuffixType.eMp3 => ".mp3",
        SuffixType.eImage => ".png|.jpg|.tga|.exr",
        SuffixType.eLua => ".lua",
        _ => ".prefab",
    };

    /// <summary>True for an unknown or local bundle; otherwise whether its file is in the download cache.</summary>
    public bool IsBundleExist(string _bundle)
    {
        var info = GetBundleFileInfo(_bundle);
        if (info is null || info.mLocal) return true;
        return BundleFileExists(AssetBundleManager.GetCachePath(_bundle));
    }

    public bool IsBundleExistAtCache(string _bundle)
    {
        var info = GetBundleFileInfo(_bundle);
        if (info is null)
        {
            DebugUtils.Log("Invalid assetbundle file:" + _bundle);
            return true;
        }
        if (info.mLocal) return false;
        return BundleFileExists(AssetBundleManager.GetPath(_bundle));
    }

    /// <summary>A bundle is a zip file or a folder of content.</summary>
    internal static bool BundleFileExists(string path) => File.Exists(path) || Directory.Exists(path);

    public OrderedDictionary<string, AssetInfo> GetAssetBundleTable() => mAssetBundleTable;

    internal OrderedDictionary<string, string> GetAllFilesTable() => mAllFilesTable;

    public void SaveBundleConfig() => saveBundleToFile(CachePath);

    /// <summary>Deletes "config.bin" when it exists.</summary>
    public static void DelBundlConfig()
    {
        string path = CachePath;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugUtils.LogError("Could not delete " + path + ": " + e.Message);
        }
    }

    /// <summary>Copies every field of a known record into the catalogue's own record object.</summary>
    public void UpdateExistAssetBundleTableInGame(AssetInfo _info)
    {
        if (string.IsNullOrEmpty(_info.mName) || !mAssetBundleTable.TryGetValue(_info.mName, out var own)) return;
        own.CopyFrom(_info);
    }

    public void UpdateAssetBundleTableInGame(AssetInfo _info, string[]? _fileName) =>
        UpdateAssetBundleTable_Initial(_info.mName, _info.mMd5, _info.mCRC, _info.mLength, _info.mLocal, _info.mNeed,
            _info.mUpdate, _info.mDownloadInGame, _info.mLoadAtInitial, _info.mType, _fileName);

    /// <summary>Sets (or adds) a record and points each listed path at it. Unsafe names and digests are refused.</summary>
    public void UpdateAssetBundleTable_Initial(string _bundle, string _md5, uint _crc, float _size, bool _local, bool _need,
        bool _update, bool _updateNotDownload, bool _loadAtInitial, SuffixType _type, string[]? _fileName)
    {
        if (_fileName is null) return;
        if (!BundleNames.IsPlainFileName(_bundle) || !BundleNames.IsDigest(_md5))
        {
            DebugUtils.LogError("Refused the bundle record \"" + _bundle + "\": its name must be a plain file name and its md5 32 lower-case hex digits");
            return;
        }
        if (!mAssetBundleTable.TryGetValue(_bundle, out var info))
        {
            info = new AssetInfo();
            mAssetBundleTable.Add(_bundle, info);
        }
        info.mName = _bundle;
        info.mMd5 = _md5;
        info.mCRC = _crc;
        info.mLength = _size;
        info.mLocal = _local;
        info.mNeed = _need;
        info.mUpdate = _update;
        info.mDownloadInGame = _updateNotDownload;
        info.mLoadAtInitial = _loadAtInitial;
        info.mType = _type;
        foreach (var f in _fileName) mAllFilesTable[f] = _bundle;
    }

    internal static void ResetForTests() => s_pInstance = null;
}
