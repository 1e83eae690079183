using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The hat: turns every zombie on the field into a rabbit, scatters its sparkles and is pooled in its first frame.</summary>
[TemplateComponent]
public class MJHatArrow : GroundTool
{
    public string effectName = "";
    public int effectNum = 8;
    /// <summary>Area of the sparkles in the hat's local x-z plane: (x min, z min, x max, z max).</summary>
    public Vector4 effectRegion = new(-4f, -3f, 4f, 3f);

    // the zombies to convert, taken before the first rabbit joins the live list
    private readonly List<EnemyBase> mSnapshot = new();

    public override void Go(Vector3 targetPosition)
    {
        if (ArcherDemo.instance is { } demo)
        {
            mSnapshot.Clear();
            mSnapshot.AddRange(demo.GetAllEnemies());
            for (int i = mSnapshot.Count - 1; i >= 0; i--)
                if (Exists(mSnapshot[i])) mSnapshot[i].ChangeStateToRabbit(lifeTime);
            mSnapshot.Clear();
        }
        if (!PlaceAhead(out _)) return;
        var t = GetTransform();
        var root = ArcherDemo.instance?.arrowRoot;
        for (int i = 0; i < effectNum; i++)
        {
            var at = t.TransformPoint(ToolPlacement.InRegion(effectRegion, 0f));
            var fx = ArcherObjPool.instance?.PlayEffect(effectName, at, 0f);
            fx?.transform.SetParent(root, true);
        }
        ResourceLibrary.PlaySfxById(Sound.SFX_Strange);
        ToolPlacement.Vibrate();
    }

    protected override void Step(float dt) => ArcherObjPool.instance?.PoolArrow(this);
}
