/*
 * Tests how ResourceUtil and ResourceLibrary turn names into assets, clones or null. The
 * constructor writes a small content tree through DataFixture, and the tests load from it by paths
 * without file extensions. ExtraLoadMethod is an optional hook on the shared ResourceUtil
 * instance: the constructor clears it, and only the hook tests set it again. An EngineLoop lives
 * beside the fixture because loading a scene creates objects in its scene.
 */
using System.Text;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests;

public sealed class ResourceLoadingTests : IDisposable
{
    private readonly DataFixture F = new();
    private readonly EngineLoop mLoop = new();

    public ResourceLoadingTests()
    {
        // these tests read through the content store itself, not the counting hook
        ResourceUtil.instance.ExtraLoadMethod = null;
        F.Write("scene/ballScene.json", Encoding.UTF8.GetBytes("{ \"name\": \"BallRoot\", \"children\": [ { \"name\": \"t\" } ] }"));
        F.Write("dat/tZombie.bytes", TableBytes.Texts("x"));
        F.Write("sfx/common/hit.wav", Wav());
    }

    public void Dispose()
    {
        mLoop.Dispose();
        F.Dispose();
    }

    /// <summary>
    /// Builds the smallest useful sound: 16-bit mono at 8000 Hz, so 16000 bytes a second, with two
    /// silent samples. The RIFF size is 36 + 4 = 40, the 44-byte file less its first 8. Writing the
    /// tags as u8 spans matters, since BinaryWriter puts a length before a string.
    /// </summary>
    private static byte[] Wav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + 4); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(4); w.Write((short)0); w.Write((short)0);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void ScenesAreClonedUnderTheirOwnNameEachTime()
    {
        var lib = ResourceLibrary.instance;
        var a = lib.LoadScene("ballScene");
        var b = lib.LoadScene("ballScene");
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        // The clone takes the name it was loaded by, not the "BallRoot" written in the file.
        Assert.Equal("ballScene", a!.name);
        Assert.Equal("ballScene", b!.name);
        Assert.NotNull(a.transform.Find("t"));
    }

    [Fact]
    public void MissingTemplatesGiveNullAndCreateNothing()
    {
        int before = mLoop.Scene.Roots.Count;
        Assert.Null(ResourceLibrary.instance.LoadObject("prefabs/Nobody"));
        Assert.Null(ResourceLibrary.instance.LoadScene("nowhere"));
        // a path that holds another kind of asset is no template either
        Assert.Null(ResourceLibrary.instance.LoadObject("dat/tZombie"));
        Assert.Equal(before, mLoop.Scene.Roots.Count);
        // Shows that LoadObject works for a real template, so the nulls above come from the paths.
        // It follows the root count because it creates an object.
        Assert.NotNull(ResourceLibrary.instance.LoadObject("scene/ballScene"));
    }

    [Fact]
    public void TypedLoadsGiveNullForAnotherKind()
    {
        var util = ResourceUtil.instance;
        Assert.NotNull(util.Load<TextAsset>("dat/tZombie"));
        Assert.Null(util.Load<AudioClip>("dat/tZombie"));
        Assert.NotNull(ResourceLibrary.instance.GetCommonSound("hit"));
        // The clip exists only under sfx/common, so the music lookup must not find it.
        Assert.Null(ResourceLibrary.instance.GetBgm("hit"));
    }

    [Fact]
    public void FoldersJoinTheNameWithNothingBetween()
    {
        Assert.NotNull(ResourceLibrary.instance.GetSound("sfx/common/", "hit"));
        // Without the slash the path becomes "sfx/commonhit", which does not exist.
        Assert.Null(ResourceLibrary.instance.GetSound("sfx/common", "hit"));
    }

    [Fact]
    public void ProjectPathLoadsIgnorePrefixAndSuffixWithoutHooks()
    {
        var t = ResourceUtil.instance.LoadInProjectPath<Template>("scene/ballScene", "Assets/Resources/", ".prefab");
        Assert.NotNull(t);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("dat/../../secret")]
    [InlineData("C:\\Windows\\win")]
    [InlineData("")]
    public void PathsLeavingTheContentRootAreRefusedBeforeAnyHook(string path)
    {
        // Puts a real file just outside the root, where "../secret" and "dat/../../secret" lead,
        // so null there means refused and not merely missing.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(F.Root)!, "secret.bytes"), "x");
        var seen = new List<string>();
        ResourceUtil.instance.ExtraLoadMethod = p => { seen.Add(p); return null; };
        Assert.Null(ResourceLibrary.instance.LoadAsset<TextAsset>(path));
        // "sfx/common/../secret" would still end inside the root, yet it is refused too: the name
        // is judged by its form and not only by where it leads.
        Assert.Null(ResourceLibrary.instance.GetSound("sfx/common/", path));
        // The hook records each path it is given, so an empty list proves that the check comes
        // first.
        Assert.Empty(seen);
        Assert.Contains("leaves the content root", F.Log.All);
    }

    [Fact]
    public void AHookSeesEveryLoadAndItsResultMustHaveTheType()
    {
        // This hook loads without a type, which leaves the type check to ResourceUtil.
        ResourceUtil.instance.ExtraLoadMethod = p => Resources.Load(p);
        Assert.NotNull(ResourceUtil.instance.Load<TextAsset>("dat/tZombie"));
        Assert.Null(ResourceUtil.instance.Load<Template>("dat/tZombie"));
    }

    [Fact]
    public void TheBundleEditorHookLoadsResourceFoldersAndRefusesOthers()
    {
        var util = ResourceUtil.instance;
        Assert.NotNull(util.DefaultExtraEditorLoadMethod("dat/tZombie", "Assets/UI/Resources/", ".png"));
        Assert.Null(util.DefaultExtraEditorLoadMethod("dat/tZombie", "Assets/Bundles/", ".png"));
        Assert.Contains("[QUIVR_ERROR]Cannot find the resource dat/tZombie: should be packaged in Assetbundle.", F.Log.All);
    }
}
