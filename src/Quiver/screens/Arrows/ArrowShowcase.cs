using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The arrow screen's showcase: its camera drawn into the page's picture while the screen shows, and the model
/// of the shown arrow in the turning holder "t".
/// </summary>
internal sealed class ArrowShowcase
{
    private readonly BallPageHandler o;
    private Camera? mCamera;
    private CameraClearFlags mClearFlags;
    private Color mBackground;

    public ArrowShowcase(BallPageHandler owner) => o = owner;

    /// <summary>
    /// Points the showcase camera at the page's picture, cleared to transparent so the page shows around the
    /// model; <see cref="Release"/> gives the camera back as it was.
    /// </summary>
    public void Bind()
    {
        Release();
        var camGo = ScreenUtil.Child(o.ballScene, "Camera");
        if (camGo?.GetComponent<Camera>() is not { } cam || !ScreenUtil.Live(o.showcase)) return;
        mCamera = cam;
        mClearFlags = cam.clearFlags;
        mBackground = cam.backgroundColor;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        UISimpleUtility.BindCameraToUITexture(camGo, o.showcase!.gameObject, false, 1f);
    }

    public void Release()
    {
        if (ScreenUtil.Live(o.showcase)) o.showcase!.texture = null;
        if (mCamera is not { } cam) return;
        mCamera = null;
        if (!ScreenUtil.Live(cam)) return;
        if (cam.targetTexture is { } rt)
        {
            cam.targetTexture = null;
            rt.Release();
        }
        cam.clearFlags = mClearFlags;
        cam.backgroundColor = mBackground;
    }

    /// <summary>The shown arrow's model in the holder; the one there stays when it is that arrow's already.</summary>
    public void ShowModel(TableArrowInfo.Data r)
    {
        if (!ScreenUtil.Live(o.ballScene)) return;
        if (ScreenUtil.Live(o.ballModel))
        {
            if (UIListItem.GetListItem(o.ballModel!)!.Id == r.mId) return;
            EngineObject.Destroy(o.ballModel!);
        }
        o.ballModel = null;
        var holder = o.ballScene!.transform.Find("t");
        var model = ResourceLibrary.instance.LoadObject("arrows/" + r.mShowPrefab);
        if (model is null || holder is null) return;
        model.transform.SetParent(holder, false);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        UIListItem.GetListItem(model)!.Id = r.mId;
        if (model.GetComponent<ArrowDemo>() is { } arrow) arrow.enabled = false;
        o.ballModel = model;
    }
}
