using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.screens;

/// <summary>The shipped game scene's UI cameras: the screens are drawn through "UI Root/Camera", which the blur and the shake act on.</summary>
public sealed class UICameraSceneTests : ScreenTest
{
    private static UIRoot Root(Transform? t) => t!.GetComponent<UIRoot>()!;

    [Fact]
    public void TheScreensDrawThroughTheCameraThatBlurAndShakeMove()
    {
        BootToMenu();
        var menus = MenuManager.Instance;
        var root = Root(menus.UIRoot);
        var cam = root.uiCamera!;
        Assert.Same(root.transform.Find(MenuManager.UI_CAMERA)!.gameObject, cam.gameObject);
        Assert.True(cam.orthographic);
        Assert.True(cam.Draws(root.gameObject.layer));
        Assert.False(Camera.main!.Draws(root.gameObject.layer));   // the field camera leaves the UI to it
        var top = Root(menus.UITopRoot).uiCamera!;
        Assert.True(top.depth > cam.depth && cam.depth > Camera.main.depth);   // field, screens, then popups

        // the blur goes on the camera that draws the screens, not on the popups' camera above it
        menus.BlurUI(true, 160);
        menus.ShowMessageBox("title", "text", null);
        Frames(2);
        var effects = new List<IImageEffect>();
        ImageEffectChain.Collect(cam, effects);
        Assert.IsType<MobileBlur>(Assert.Single(effects));
        ImageEffectChain.Collect(top, effects);
        Assert.Empty(effects);
        Assert.Same(top, Root(menus.UITopRoot).uiCamera);
        menus.BlurUI(false, 160);
        ImageEffectChain.Collect(cam, effects);
        Assert.Empty(effects);

        // a shake moves the screens' camera, so the picture, and puts it back
        var rest = cam.transform.position;
        menus.ShakeUI(new Vector3(0, 5, 0), 0.3f, 0.03f);
        float moved = 0f;
        for (int i = 0; i < 10; i++)
        {
            Frames(1);
            moved = MathF.Max(moved, Vector3.Distance(rest, cam.transform.position));
        }
        Assert.True(moved > 0.5f, $"the UI camera moved {moved}");
        Frames(30);
        Assert.Equal(rest, cam.transform.position);
    }
}
