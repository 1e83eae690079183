using System.Numerics;
using Quiver.Platform;

namespace Quiver.Tests.battle;

/// <summary>Where a zombie's figure shows on the screen, as a player sees it (from its meshes, not its collider).</summary>
public static class ZombieOnScreen
{
    /// <summary>The screen points of every mesh vertex under <paramref name="part"/>.</summary>
    private static List<Vector2> Projected(Transform part)
    {
        var cam = Camera.main!;
        var points = new List<Vector2>();
        foreach (var r in part.GetComponentsInChildren<Renderer>())
        {
            var mesh = r is SkinnedMeshRenderer s ? s.sharedMesh : r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) continue;
            var m = r.transform.localToWorldMatrix;
            foreach (var v in mesh.vertices)
            {
                var p = cam.WorldToScreenPoint(Vector3.Transform(v, m));
                points.Add(new Vector2(p.X, p.Y));
            }
        }
        return points;
    }

    private static Vector2 Centre(List<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min + max) * 0.5f;
    }

    /// <summary>Where a player clicks on a part: its centre on screen, or for the feet just above the lowest point.</summary>
    public static Vector2 PartPoint(EnemyBase zombie, string part)
    {
        if (part == "visible centre") return Centre(Projected(zombie.transform));
        if (part == "feet")
        {
            var legs = Projected(zombie.transform.Find("LegL")!).Concat(Projected(zombie.transform.Find("LegR")!)).ToList();
            var low = legs.MinBy(p => p.Y);
            return low + new Vector2(0f, 4f);
        }
        var t = part == "head" ? zombie.transform.Find("Hips/Head")! : zombie.transform.Find("Hips/Torso")!;
        return Centre(Projected(t));
    }
}
