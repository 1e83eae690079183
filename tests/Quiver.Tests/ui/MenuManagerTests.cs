/*
 * Checks how MenuManager opens, reopens, closes and forgets screens, using small JSON templates in
 * place of the shipped pages. The constructor registers the templates, a test makes the roots it
 * needs, and CreateMenu then builds a screen under one of them. Creation is immediate, but init,
 * update and the destruction of closed screens happen in Frame, so many tests assert both before
 * and after that call. The screens' Calls lists record what reached them and in which order.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

public sealed class MenuManagerTests : UITest
{
    /// <summary>
    /// Inside this class the constant hides the platform's Screen type, which is why the depth test
    /// has to write Platform.Screen.
    /// </summary>
    private const string Screen = "{ \"name\": \"Test_Page\", \"components\": [ { \"type\": \"UIPanel\" }, { \"type\": \"TestScreen\" } ] }";
    private const string Other = "{ \"name\": \"Other_Page\", \"components\": [ { \"type\": \"UIPanel\" }, { \"type\": \"OtherScreen\" } ] }";

    private static MenuManager M => MenuManager.Instance;

    /// <summary>
    /// xUnit builds a new instance for each test, so the templates are registered before every test
    /// body. Bare_Page has a name but no components, which makes the search for a screen class in
    /// it fail.
    /// </summary>
    public MenuManagerTests()
    {
        AddTemplate("ui/Test_Page", Screen);
        AddTemplate("ui/Other_Page", Other);
        AddTemplate("ui/Bare_Page", "{ \"name\": \"Bare\" }");
    }

    /// <summary>
    /// Init is put off until the next frame, so the creator can still set config after CreateMenu
    /// returns and have init see it. Calls is therefore empty before Frame and starts with the
    /// configured init after it.
    /// </summary>
    [Fact]
    public void ReopeningGivesTheSameScreenWhichInitsOnceWithItsCreatorsSettings()
    {
        MakeRoots(MenuManager.UI_ROOT, MenuManager.UI_TOP_ROOT);
        var s = M.CreateMenu<TestScreen>("Test_Page", false)!;
        s.config = "set by the creator";
        Assert.Empty(s.Calls);
        Assert.Equal("Test_Page", s.gameObject.name);
        Assert.Same(M.UIRoot, s.transform.parent);
        Frame();
        Assert.Equal(new[] { "init:set by the creator", "update" }, s.Calls);

        // Three frames run in this test but two updates are expected: the frame after
        // OnShow(false) adds none, and the reopening adds an update without a second init.
        s.OnShow(false);
        Frame();
        var again = M.CreateMenu<TestScreen>("Test_Page", true);
        Assert.Same(s, again);
        Assert.True(s.gameObject.activeSelf);
        Assert.Same(M.UIRoot, s.transform.parent); // the top flag of a reopen is ignored
        Frame();
        Assert.Equal(new[] { "init:set by the creator", "update", "update" }, s.Calls);
    }

    /// <summary>
    /// With no root in the scene CreateMenu returns null and leaves no stray object behind. With
    /// just the UI root present, a top screen goes there instead.
    /// </summary>
    [Fact]
    public void TopScreensFallBackToTheUIRootAndNoRootMakesNothing()
    {
        Assert.Null(M.CreateMenu<TestScreen>("Test_Page", true));
        Assert.Empty(Engine.Scene.Roots);
        MakeRoots(MenuManager.UI_ROOT);
        var s = M.CreateMenu<TestScreen>("Test_Page", true)!;
        Assert.Same(M.UIRoot, s.transform.parent);
        // Without this close the next CreateMenu would hand back the same screen, still under the
        // UI root, because a reopen ignores the top flag.
        s.Close();
        Frame();
        // a root that appears later is found
        MakeRoots(MenuManager.UI_TOP_ROOT);
        var top = M.CreateMenu<TestScreen>("Test_Page", true)!;
        Assert.Equal(MenuManager.UI_TOP_ROOT, top.transform.parent!.name);
    }

    [Fact]
    public void CloseAllClosesEachWithItsOnCloseAndEmptiesTheRegistry()
    {
        MakeRoots(MenuManager.UI_ROOT);
        var a = M.CreateMenu<TestScreen>("Test_Page", false)!;
        var b = M.CreateMenu<OtherScreen>("Other_Page", false)!;
        Frame();
        // The registry empties and the close callbacks run inside this call, so they are asserted
        // before the frame. The game objects are checked after it, when the destruction has taken
        // place.
        M.CloseAllMenu();
        Assert.Contains("close:True", a.Calls);
        Assert.Contains("close:True", b.Calls);
        Assert.Null(M.FindMenu<TestScreen>());
        Assert.Null(M.FindMenu<OtherScreen>());
        Frame();
        Assert.False(EngineObject.Exists(a.gameObject));
        Assert.False(EngineObject.Exists(b.gameObject));
    }

    [Fact]
    public void CloseAllExceptKeepsTheNamedAndClearForgetsWithoutDestroying()
    {
        MakeRoots(MenuManager.UI_ROOT);
        var a = M.CreateMenu<TestScreen>("Test_Page", false)!;
        var b = M.CreateMenu<OtherScreen>("Other_Page", false)!;
        // The names to keep are class names, not template names: "TestScreen" rather than
        // "Test_Page".
        M.CloseAllMenuExceptPage(new[] { nameof(TestScreen) });
        Assert.Same(a, M.FindMenu<TestScreen>());
        Assert.Null(M.FindMenu<OtherScreen>());
        // Clear drops the registry entry but leaves the object alone. The frame after it gives any
        // pending destruction the chance to show up before Exists is asserted.
        M.Clear();
        Frame();
        Assert.Null(M.FindMenu<TestScreen>());
        Assert.True(EngineObject.Exists(a.gameObject));
        Assert.Contains("close:True", b.Calls);
    }

    /// <summary>
    /// Close takes the screen out of the registry at once, while its object stays under the root
    /// until the frame runs. The second CreateMenu thus finds nothing to reuse, and the root holds
    /// two children, then one.
    /// </summary>
    [Fact]
    public void ClosingAndReopeningInOneFrameMakesASecondCopy()
    {
        MakeRoots(MenuManager.UI_ROOT);
        var a = M.CreateMenu<TestScreen>("Test_Page", false)!;
        a.Close();
        var b = M.CreateMenu<TestScreen>("Test_Page", false)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, M.UIRoot!.childCount);
        Frame();
        Assert.Equal(1, M.UIRoot!.childCount);
        Assert.Same(b, M.FindMenu<TestScreen>());
    }

    [Fact]
    public void ATemplateWithoutTheScreenIsRemovedAndLogged()
    {
        MakeRoots(MenuManager.UI_ROOT);
        // Both failures return null, one for a template that lacks the class and one for a
        // template that does not exist. Neither may leave a child under the root or an entry in
        // the registry.
        Assert.Null(M.CreateMenu<TestScreen>("Bare_Page", false));
        Assert.Null(M.CreateMenu<TestScreen>("No_Such_Page", false));
        Frame();
        Assert.Equal(0, M.UIRoot!.childCount);
        Assert.Null(M.FindMenu<TestScreen>());
        Assert.Contains(Lines, l => l.level == EngineLogLevel.Error && l.line.Contains("ui/Bare_Page"));
    }

    [Fact]
    public void ScreensTakeTheNextPanelDepthAndTheirAnchorsFollowTheirRoot()
    {
        AddTemplate("ui/Anchored_Page", "{ \"name\": \"Anchored_Page\", \"components\": [ { \"type\": \"UIPanel\" }, " +
            "{ \"type\": \"UIWidget\", \"fields\": { \"width\": 10, \"height\": 10 } }, { \"type\": \"OtherScreen\" } ] }");
        Platform.Screen.width = 1280;
        Platform.Screen.height = 720;
        var root = new GameObject(MenuManager.UI_ROOT).AddComponent<UIRoot>();
        var a = M.CreateMenu<TestScreen>("Test_Page", false)!;
        // The frame comes first so that the screen has already taken its automatic depth when the
        // test overwrites it with 40. The next screen then gets 40 + 1 = 41.
        Frame();
        a.depth = 40; // a screen moved up by hand: the next one still goes above it
        var b = M.CreateMenu<OtherScreen>("Anchored_Page", false)!;
        Frame();
        Assert.Equal(41, b.depth);

        // The template gives the widget a size of 10 by 10, so 1280 by 720 can come just from the
        // anchors that were pointed at the root.
        var w = b.GetComponent<UIWidget>()!;
        Assert.Same(root.transform, w.leftAnchor.target);
        Assert.Same(root.transform, w.topAnchor.target);
        Assert.Equal((1280, 720), (w.width, w.height)); // the whole designed screen
        Platform.Screen.width = 1600;                            // a wider window: the screen widens with its root
        try
        {
            Frame();
            Frame();
            Assert.Equal((1600, 720), (w.width, w.height));
        }
        finally
        {
            // The window size is static state, so it is put back even when an assertion fails, or
            // later tests would start with a width of 1600.
            Platform.Screen.width = 1280;
        }
    }

    /// <summary>
    /// These overloads get no template name and must look one up by class. The root exists, so the
    /// nulls come from the missing row and not from a missing parent.
    /// </summary>
    [Fact]
    public void ClassesWithoutATemplateRowCannotBeOpenedByType()
    {
        MakeRoots(MenuManager.UI_ROOT);
        Assert.Null(M.CreateMenu<TestScreen>(false));
        Assert.Null(M.CreateMenu(nameof(TestScreen), false));
        // The two paths follow no common naming rule, so they have to come from a table. A class
        // that is not in it gives null rather than a guessed path.
        Assert.Equal("ui/Main_Page", MenuManager.TemplatePathOf("MainPageHandler"));
        Assert.Equal("ui/splash widget", MenuManager.TemplatePathOf("SplashHandler"));
        Assert.Null(MenuManager.TemplatePathOf("CheatPageHandler"));
    }

    /// <summary>
    /// Creation succeeds for a template that is inactive, but init waits for activation. The "-" is
    /// what the screen records when its creator set no config.
    /// </summary>
    [Fact]
    public void AnInactiveScreenInitsWhenFirstActivated()
    {
        MakeRoots(MenuManager.UI_ROOT);
        AddTemplate("ui/Hidden_Page", "{ \"name\": \"Hidden\", \"active\": false, \"components\": [ { \"type\": \"TestScreen\" } ] }");
        var s = M.CreateMenu<TestScreen>("Hidden_Page", false)!;
        Frame();
        Assert.Empty(s.Calls);
        s.gameObject.SetActive(true);
        Frame();
        Assert.Equal("init:-", s.Calls[0]);
    }

    /// <summary>
    /// The component is added by hand instead of through CreateMenu, and two frames bring it
    /// neither an init nor an update.
    /// </summary>
    [Fact]
    public void APassiveScreenNeverInits()
    {
        var s = new GameObject("loose").AddComponent<TestScreen>();
        Frame();
        Frame();
        Assert.Empty(s.Calls);
    }

    [Fact]
    public void AScreenDestroyedWithoutAClosingIsMadeAgain()
    {
        MakeRoots(MenuManager.UI_ROOT);
        var a = M.CreateMenu<TestScreen>("Test_Page", false)!;
        // Destroying the object directly skips Close, so the registry is not told. CreateMenu must
        // notice that the screen it knew is dead and build a living one.
        EngineObject.DestroyImmediate(a.gameObject);
        var b = M.CreateMenu<TestScreen>("Test_Page", false);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.True(EngineObject.Exists(b!.gameObject));
    }
}
