using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The controller's ray casts from a camera through the pointer into the field.</summary>
public sealed partial class Controller
{
    /// <summary>Length of the all-hits cast, in world units.</summary>
    public const float ALL_HITS_LENGTH = 100f;

    /// <summary>The nearest hit through <see cref="currentPosition"/>; a hit is kept for the rest of the frame per mask (a miss is not).</summary>
    public RaycastHit GetHitByCurrentPosition(Camera? _camera, int _layerMask)
    {
        if (!EngineObject.Exists(_camera)) return mUnhittedRay;
        if (mRaycastHits_CurretPosition.TryGetValue(_layerMask, out var cached)) return cached;
        if (!InViewport(_camera!, currentPosition)) return mUnhittedRay;
        var ray = _camera!.ScreenPointToRay(currentPosition);
        if (!Physics.Raycast(ray, out var hit, _camera.farClipPlane - _camera.nearClipPlane, _layerMask)) return mUnhittedRay;
        mRaycastHits_CurretPosition[_layerMask] = hit;
        return hit;
    }

    public RaycastHit GetHitByCurrentPosition(int _layerMask) => GetHitByCurrentPosition(Camera.main, _layerMask);

    public RaycastHit GetHitByCurrentPositionBySingleLayer(int _layer) => GetHitByCurrentPosition(Camera.main, 1 << (_layer & 31));

    /// <summary>Every hit along <see cref="ALL_HITS_LENGTH"/> of the ray, nearest first; null for none. Kept per mask for the frame.</summary>
    public RaycastHit[]? GetHitsByCurrentPosition(Camera? _camera, int _layerMask)
    {
        if (!EngineObject.Exists(_camera)) return null;
        if (mRaycastHits_CurretPositions.TryGetValue(_layerMask, out var cached)) return cached;
        if (!InViewport(_camera!, currentPosition)) return null;
        var hits = Physics.RaycastAll(_camera!.ScreenPointToRay(currentPosition), ALL_HITS_LENGTH, _layerMask);
        if (hits.Length == 0) return null;
        mRaycastHits_CurretPositions[_layerMask] = hits;
        return hits;
    }

    public RaycastHit[]? GetHitsByCurrentPosition(int _layerMask) => GetHitsByCurrentPosition(Camera.main, _layerMask);

    /// <summary>The hit point under the pointer, or zero when nothing was hit.</summary>
    public Vector3 GetHitPositionByCurrentPosition(int _layerMask)
    {
        var hit = GetHitByCurrentPosition(_layerMask);
        return hit.collider is not null ? hit.point : Vector3.Zero;
    }

    /// <summary>
    /// The aiming cast, never cached: through the mouse pointer itself, or <see cref="AIM_OFFSET_Y"/> pixels above
    /// a finger, which would otherwise hide the target.
    /// </summary>
    public RaycastHit GetHitByCurrentPositionWithOffset(int _layerMask)
    {
        var cam = Camera.main;
        if (!EngineObject.Exists(cam)) return mUnhittedRay;
        var p = currentPosition + new Vector3(0f, AimOffsetY, 0f);
        if (!InViewport(cam!, p)) return mUnhittedRay;
        return Physics.Raycast(cam!.ScreenPointToRay(p), out var hit, cam.farClipPlane - cam.nearClipPlane, _layerMask) ? hit : mUnhittedRay;
    }

    /// <summary>How far above the pointer the aiming cast looks: <see cref="AIM_OFFSET_Y"/> for a finger, 0 for the mouse.</summary>
    public float AimOffsetY => isTouchPress ? AIM_OFFSET_Y : 0f;

    private static bool InViewport(Camera cam, Vector3 screen)
    {
        float x = screen.X / cam.pixelWidth, y = screen.Y / cam.pixelHeight;
        return x >= 0f && x <= 1f && y >= 0f && y <= 1f;
    }
}
