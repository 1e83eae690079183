using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public sealed partial class MenuManager
{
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

    /// <summary>Shakes every UI camera for <paramref name="time"/> seconds from <paramref name="mag"/> down to nothing.</summary>
    public void ShakeUI(Vector3 mag, float time, float freq)
    {
        foreach (var cam in UICamera.list.ToArray()) ShakeUtil.Shake(cam.gameObject, time, mag, Vector3.Zero, freq, true);
    }
}
