/*
 * Checks the camera helpers: blurring a camera through the menu manager or a scene root, drawing a
 * camera into a texture widget, and tweening an orthographic size. UIRootWithCamera builds the
 * named root and child that the menu manager looks up. The blur tests follow one MobileBlur
 * component through on and off calls, and the texture tests follow the render target from binding
 * until its releaser is disabled. The window size is shared static state, so Dispose puts it back
 * after each test.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

public sealed class CameraHelperTests : UITest
{
    /// <summary>
    /// Read anew on each use instead of being kept in a field, so a test works with the manager
    /// that is current at that moment.
    /// </summary>
    private static MenuManager M => MenuManager.Instance;

    public override void Dispose()
    {
        Screen.width = 1280;
        Screen.height = 720;
        base.Dispose();
    }

    /// <summary>
    /// The camera hangs directly under a root that carries the name the manager looks for. The
    /// camera object is returned; callers reach the root as its parent or through the manager.
    /// </summary>
    private static GameObject UIRootWithCamera(string cameraName)
    {
        var root = new GameObject(MenuManager.UI_ROOT);
        root.AddComponent<UIRoot>();
        var cam = new GameObject(cameraName);
        cam.transform.SetParent(root.transform, false);
        cam.AddComponent<Camera>();
        return cam;
    }

    [Fact]
    public void BlurUIWithoutARootOrItsCameraChildDoesNothing()
    {
        M.BlurUI(true, 64); // no root
        var other = UIRootWithCamera("Not Camera");
        var nested = new GameObject(MenuManager.UI_CAMERA);
        nested.transform.SetParent(other.transform, false); // a grandchild, not a direct child
        M.BlurUI(true, 64);
        Assert.DoesNotContain(Engine.Scene.AllActive(), go => go.GetComponent<MobileBlur>() is not null);
        // A null camera must be accepted silently; the call passes as long as it does not throw.
        M.BlurCamera(null, true, 64);
    }

    [Fact]
    public void BlurOnTakesOrAddsTheFullBlurAndBlurOffDisablesIt()
    {
        var cam = UIRootWithCamera(MenuManager.UI_CAMERA);
        M.BlurUI(false, 64); // nothing to disable: nothing is added
        Assert.Null(cam.GetComponent<MobileBlur>());

        M.BlurUI(true, 64);
        var blur = cam.GetComponent<MobileBlur>()!;
        Assert.Equal((false, 64, true), (blur.onlyDownSample, blur.downSample, blur.enabled));

        // Switching off ignores the strength: the blur keeps 64 although 32 is passed.
        M.BlurUI(false, 32);
        Assert.False(blur.enabled);
        Assert.Equal(64, blur.downSample);

        // Simulates a blur left in down-sample mode. Switching on must turn the same component
        // back into a full blur with the new strength, and not add a second one.
        blur.onlyDownSample = true;
        M.BlurUI(true, 200);
        Assert.Single(cam.GetComponents<MobileBlur>());
        Assert.Equal((false, 200, true), (blur.onlyDownSample, blur.downSample, blur.enabled));

        var field = new GameObject("Field").AddComponent<Camera>();
        M.BlurCamera(field, true, 100);
        var fieldBlur = field.GetComponent<MobileBlur>()!;
        Assert.Equal((false, 100, true), (fieldBlur.onlyDownSample, fieldBlur.downSample, fieldBlur.enabled));
        M.BlurCamera(field, false, 100);
        Assert.False(fieldBlur.enabled);
        Assert.Equal(200, blur.downSample); // the UI camera's blur is its own
    }

    [Fact]
    public void ASceneRootBlursItsActiveCamerasOnly()
    {
        var scene = new GameObject("Scene").AddComponent<SceneEntity>();
        var near = new GameObject("Near").AddComponent<Camera>();
        near.transform.SetParent(scene.transform, false);
        var off = new GameObject("Off").AddComponent<Camera>();
        off.transform.SetParent(near.transform, false);
        // The object is switched off and not the Camera component, so the camera is inactive
        // although its parent is blurred.
        off.gameObject.SetActive(false);
        Frame();
        scene.BlurCamera(true, 96);
        var blur = near.GetComponent<MobileBlur>()!;
        Assert.Equal((false, 96, true), (blur.onlyDownSample, blur.downSample, blur.enabled));
        Assert.Null(off.GetComponent<MobileBlur>());
        scene.BlurCamera(false, 96);
        Assert.False(blur.enabled);
    }

    [Theory]
    [InlineData(1280, 720, true, 1f, 400, 300, 400, 300)]
    [InlineData(1920, 1080, true, 0.5f, 400, 300, 200, 150)]    // UI units: the window size plays no part
    [InlineData(1920, 1080, false, 1f, 400, 300, 600, 450)]     // window pixels: 1.5 per unit
    [InlineData(640, 480, false, 1f, 401, 301, 201, 151)]       // 0.5 per unit, halves rounded away from zero
    [InlineData(1280, 1024, false, 2f, 100, 50, 200, 100)]      // a tall window keeps 1 pixel per unit
    [InlineData(1280, 720, true, 0f, 400, 300, 1, 1)]           // never below one pixel
    public void BindCameraToUITextureSizesTheTarget(int sw, int sh, bool useUIResolution, float factor, int w, int h, int ew, int eh)
    {
        Screen.width = sw;
        Screen.height = sh;
        var camGo = UIRootWithCamera("RT Camera");
        var root = M.UIRoot!.GetComponent<UIRoot>()!;
        // No frame runs before the bind, so the root must take over the new window size here;
        // otherwise the pixel cases would be measured with the old scale.
        root.UpdateScale();
        var texGo = new GameObject("Portrait");
        texGo.transform.SetParent(root.transform, false);
        var tex = texGo.AddComponent<UITexture>();
        tex.width = w;
        tex.height = h;

        UISimpleUtility.BindCameraToUITexture(camGo, texGo, useUIResolution, factor);

        var rt = camGo.GetComponent<Camera>()!.targetTexture!;
        Assert.Equal((ew, eh, 24), (rt.width, rt.height, rt.depth));
        Assert.Equal($"{ew}x{eh}", rt.name);
        Assert.Same(rt, tex.texture);
        // The binding also puts a releaser on the camera, which clears the target later.
        Assert.Single(camGo.GetComponents<DestroyCameraRenderTexture>());
    }

    [Fact]
    public void BindingAgainKeepsOneReleaserWhichFreesTheTargetOnDisable()
    {
        var camGo = UIRootWithCamera("RT Camera");
        var tex = new GameObject("Portrait").AddComponent<UITexture>();
        tex.width = 64;
        tex.height = 32;
        UISimpleUtility.BindCameraToUITexture(camGo, tex.gameObject, true, 1f);
        // The second bind replaces the 64 x 32 target with one of twice the size but reuses the
        // releaser, so one component stays responsible for the camera's current target.
        UISimpleUtility.BindCameraToUITexture(camGo, tex.gameObject, true, 2f);
        Assert.Single(camGo.GetComponents<DestroyCameraRenderTexture>());
        var cam = camGo.GetComponent<Camera>()!;
        Assert.Equal("128x64", cam.targetTexture!.name);

        Frame();
        camGo.GetComponent<DestroyCameraRenderTexture>()!.enabled = false;
        Assert.Null(cam.targetTexture);

        // nothing to bind without the camera or the texture widget
        UISimpleUtility.BindCameraToUITexture(camGo, new GameObject("Plain"), true, 1f);
        UISimpleUtility.BindCameraToUITexture(null, tex.gameObject, true, 1f);
        Assert.Null(cam.targetTexture);
    }

    [Fact]
    public void OrthoSizeTweenMovesTheCamerasSize()
    {
        var cam = new GameObject("Ortho").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 2f;
        // Begin takes the camera's present size as the start, so the size has to be set before the
        // call.
        var tw = TweenOrthoSize.Begin(cam.gameObject, 1f, 6f)!;
        Assert.Equal((2f, 6f), (tw.from, tw.to));
        // A quarter of the way from 2 to 6 is 2 + 0.25 * 4 = 3.
        tw.Sample(0.25f, false);
        Assert.Equal(3f, cam.orthographicSize, 4);
        for (int i = 0; i < 80; i++) Frame();
        Assert.Equal(6f, cam.orthographicSize, 4);

        // A duration of zero applies the end value within the call; no frame is needed.
        TweenOrthoSize.Begin(cam.gameObject, 0f, 1.5f);
        Assert.Equal(1.5f, cam.orthographicSize, 4);
    }
}
