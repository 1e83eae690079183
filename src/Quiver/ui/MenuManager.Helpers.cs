using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public sealed partial class MenuManager
{
    /// <summary>The UI root's camera object, blurred by <see cref="BlurUI"/>.</summary>
    public const string UI_CAMERA = "Camera";

    /// <summary>Moves <paramref name="obj"/> under "UI Root", its world pose becoming its local pose, onto the root's layer.</summary>
    public void AddUI(GameObject? obj)
    {
        var root = UIRoot;
        if (root is null || obj is null) return;
        var t = obj.transform;
        var pos = t.position;
        var rot = t.rotation;
        var scale = t.localScale;
        t.SetParent(root, true);
        t.localPosition = pos;
        t.localRotation = rot;
        t.localScale = scale;
        obj.layer = root.gameObject.layer;
    }

    /// <summary>Blurs (or stops blurring) the picture of the UI root's "Camera" child; nothing without either.</summary>
    public void BlurUI(bool _blur, int _downSample)
    {
        var root = UIRoot;
        if (root is null) return;
        foreach (var child in root.Children)
        {
            if (child.name != UI_CAMERA) continue;
            SetBlur(child.gameObject, _blur, _downSample);
            return;
        }
    }

    /// <summary>Blurs (or stops blurring) the picture of <paramref name="_camera"/>; nothing for no camera.</summary>
    public void BlurCamera(Camera? _camera, bool _blur, int _downSample)
    {
        if (_camera is null || !EngineObject.Exists(_camera)) return;
        SetBlur(_camera.gameObject, _blur, _downSample);
    }

    private static void SetBlur(GameObject go, bool blur, int downSample)
    {
        var effect = go.GetComponent<MobileBlur>();
        if (!blur)
        {
            if (effect is not null) effect.enabled = false;
            return;
        }
        effect ??= go.AddComponent<MobileBlur>();
        effect.onlyDownSample = false;
        effect.downSample = downSample;
        effect.enabled = true;
    }

    /// <summary>Shakes every UI camera for <paramref name="time"/> seconds from <paramref name="mag"/> down to nothing.</summary>
    public void ShakeUI(Vector3 mag, float time, float freq)
    {
        foreach (var cam in UICamera.list.ToArray()) ShakeUtil.Shake(cam.gameObject, time, mag, Vector3.Zero, freq, true);
    }
}
