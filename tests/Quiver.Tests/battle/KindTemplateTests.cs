/*
 * Loads the shipped templates named by the arrow and tool tables and checks the components that
 * battle code depends on. For each row it instantiates every listed template, then the bombs or
 * cars that template launches. No battle frame is run, so a failure points at the content and not
 * at behaviour.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>The shipped templates of every arrow and tool row: their kind, and a body wherever a mass is read.</summary>
public sealed class KindTemplateTests : KindTest
{
    [Theory]
    [InlineData(1, typeof(ArrowDemo))]
    [InlineData(2, typeof(BounceBall))]
    [InlineData(3, typeof(TransferArrow))]
    [InlineData(9, typeof(DinosaurBall))]
    [InlineData(10, typeof(SwordFishArrow))]
    [InlineData(101, typeof(ExplosionArrow))]
    [InlineData(102, typeof(DinosaurTool))]
    [InlineData(103, typeof(TrafficTool))]
    [InlineData(104, typeof(MagnetArrow))]
    [InlineData(105, typeof(BlackHoleArrow))]
    [InlineData(106, typeof(SunArrow))]
    [InlineData(107, typeof(MJHatArrow))]
    public void EachRowsTemplateCarriesItsKindOnABody(int id, Type kind)
    {
        var tables = TableDataManager.instance;
        // Ids above 100 are looked up in the tool table, which names one template; an arrow row
        // may name several, and each must be of the same kind.
        var prefabs = id > 100 ? new List<string> { tables.FindToolInfoById(id)!.mPrefab } : ArrowPrefabs(tables.FindArrowInfoById(id)!);
        foreach (var prefab in prefabs)
        {
            var obj = Resources.Load<Template>("arrows/" + prefab)!.Instantiate();
            var a = obj.GetComponent<ArrowDemo>()!;
            // Compares the exact type: the other kinds are found as ArrowDemo too, so a mere cast
            // would let a wrong one pass.
            Assert.Equal(kind, a.GetType());
            Assert.NotNull(obj.GetComponent<Rigidbody>()); // pushes and pulls read the projectile's mass
            var parts = a switch { ExplosionArrow e => e.bombPrefabs, TrafficTool t => t.carPrefabs, _ => Array.Empty<Template>() };
            foreach (var part in parts)
            {
                var p = part.Instantiate();
                Assert.NotNull(p.GetComponent<Rigidbody>());
                Assert.NotNull(p.GetComponent<Collider>());
                // Cars must be triggers, while bombs need solid colliders.
                Assert.Equal(a is TrafficTool, p.GetComponent<Collider>()!.isTrigger);
            }
            // An empty list would skip the loop above and pass without checking anything.
            if (a is ExplosionArrow or TrafficTool) Assert.NotEmpty(parts);
            if (a is DinosaurBall)
            {
                var anim = obj.GetComponentInChildren<Animation>()!;
                Assert.NotNull(anim["run"]);
                Assert.NotNull(anim["bite"]);
            }
        }
    }

    private static List<string> ArrowPrefabs(TableArrowInfo.Data row) => row.mPrefabs.Count > 0 ? row.mPrefabs.ToList() : new List<string> { row.mPrefab };
}
