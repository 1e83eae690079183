using System.Numerics;

namespace Quiver.Platform.Tests.UI;

/// <summary>UI tests set the window size, which every headless host resets: they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UICollection
{
    public const string Name = "UI";
}

/// <summary>A headless loop with a screen-space root ("UI Root" with its "Camera") and a small generated atlas.</summary>
internal sealed class UIFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly UIRoot Root;
    public readonly UICamera Camera;

    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quiver.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Quiver.slnx above " + AppContext.BaseDirectory);
    }

    private static readonly object FontLock = new();

    /// <summary>The bundled fonts of the repository's content folder, loaded once for every test.</summary>
    public static UIFontSet Fonts
    {
        get
        {
            lock (FontLock)
            {
                if (UIFontSet.Default is not { } f || f.fonts.Count < 3) UIFontSet.Default = UIFontSet.Load(ContentRoot());
                return UIFontSet.Default!;
            }
        }
    }

    public UIFixture(int width = 1280, int height = 720, IAudioBackend? audio = null)
    {
        _ = Fonts;
        Host = new HeadlessHost(audio: audio);
        Screen.width = width;
        Screen.height = height;
        var go = new GameObject("UI Root");
        Root = go.AddComponent<UIRoot>();
        Camera = UITools.AddChild<UICamera>(go, "Camera");
    }

    public ScriptedInput Input => Host.Script!;
    public UISystem UI => UISystem.For(Host.Loop);

    public static UIAtlas Atlas { get; } = MakeAtlas();

    /// <summary>A 64 x 32 atlas: "white" (16 x 16 at 0,0), "frame" (32 x 32 at 32,0, border 8 all round).</summary>
    private static UIAtlas MakeAtlas()
    {
        var tex = new Texture2D(64, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++) tex.SetPixel(x, y, Color.white);
        var json = "{\"width\":64,\"height\":32,\"sprites\":[{\"name\":\"white\",\"x\":0,\"y\":0,\"w\":16,\"h\":16}," +
                   "{\"name\":\"frame\",\"x\":32,\"y\":0,\"w\":32,\"h\":32,\"border\":[8,8,8,8]}]}";
        return UIAtlas.Parse(System.Text.Encoding.UTF8.GetBytes(json), tex, "test");
    }

    public T Add<T>(GameObject parent, string name, int w, int h, Vector3 pos, int depth = 0) where T : UIWidget, new()
    {
        var c = UITools.AddChild<T>(parent, name);
        c.width = w;
        c.height = h;
        c.depth = depth;
        c.transform.localPosition = pos;
        if (c is UISprite s) { s.atlas = Atlas; s.spriteName = "white"; }
        return c;
    }

    /// <summary>Runs the toolkit's end-of-frame work without stepping the loop.</summary>
    public void Refresh() => UI.Refresh();

    public void Dispose() => Host.Dispose();
}
