/*
 * Launches the ground tools through the Tool helper, steps frames and compares the zombies' lost
 * hp with whole multiples of the tool's damage. Zombies from Stand do not walk, so distances stay
 * as set up. A tool ends by going inactive and back to the pool, and that is the signal most of
 * these tests wait for.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>The bomb rain, the dinosaur charge and the car row on their shipped templates.</summary>
public sealed class GroundToolTests : KindTest
{
    // the fixture's camera stands at z = -12 looking along +z: a tool d ahead of it sits at z = d - 12

    [Fact]
    public void BombsDropOneEveryIntervalFromTheFirstFrameAndTheToolIsPooledWhenAllExploded()
    {
        // At 60 frames a second an interval of 0.2 s is 12 frames, and the first bomb needs no
        // wait: five bombs fall at frames 0, 12, 24, 36 and 48.
        var rain = Tool<ExplosionArrow>(101, t => { t.bombNumber = 5; t.bombInterval = 0.2f; });
        Assert.Equal(new Vector3(0f, 0f, rain.distanceFromCamera - 12f), rain.GetPosition());
        var dropped = new List<int>();
        for (int f = 0; f < 60 && dropped.Count < 5; f++)
        {
            Frame();
            // A bomb that has landed may be inactive again before the last one drops, so exploded
            // bombs count too. Otherwise the total could fall back.
            int n = rain.Bombs.Count(b => b.activeSelf || b.GetComponent<ExplosionBomb>()!.hasExplode);
            while (dropped.Count < n) dropped.Add(f);
        }
        Assert.Equal(new[] { 0, 12, 24, 36, 48 }, dropped);
        Until(() => !rain.isActive, 180, "every bomb lands and the tool goes back to the pool");
        Assert.Equal(1, Pooled(101));
        Assert.All(rain.Bombs, b => Assert.False(b.activeSelf));
    }

    [Theory]
    [InlineData(3f, 0f, true)]       // on the radius
    [InlineData(3.01f, 0f, false)]
    [InlineData(0f, -3f, true)]
    [InlineData(2.2f, 2.2f, false)]  // both offsets within the radius, the distance not
    [InlineData(2.1f, 2.1f, true)]
    public void AnExplosionHitsTheZombiesWithinTheToolsRangeOfItsPoint(float dx, float dz, bool hit)
    {
        var rain = Tool<ExplosionArrow>(101);
        Assert.Equal(3f, rain.dmgScale);
        var c = new Vector3(1f, 0.2f, 8f);
        // The zombie stands at height 0 and the blast at 0.2. In space the first row's distance
        // would be about 3.007, so its expected hit needs the range measured on the ground plane.
        // The diagonal rows are 3.11 and 2.97 away.
        var z = Stand(c + new Vector3(dx, -0.2f, dz), hp: 1000f);
        rain.OnExplode(c);
        Assert.Equal(hit ? 1000f - rain.damage : 1000f, z.hp);
        rain.OnExplode(c);
        Assert.Equal(hit ? 1000f - 2 * rain.damage : 1000f, z.hp); // two bombs in range: two hits
    }

    [Fact]
    public void ABombExplodesOnceAtItsFirstContact()
    {
        var z = Stand(new Vector3(0f, 0f, 2f), hp: 10000f);
        // A region of zeros takes the scatter out, and 14 ahead of the camera is z = 2, exactly
        // where the zombie stands.
        var rain = Tool<ExplosionArrow>(101, t => { t.bombNumber = 1; t.bombRegion = new Vector4(0f, 0f, 0f, 0f); t.distanceFromCamera = 14f; });
        Until(() => !rain.isActive, 180, "the bomb lands");
        Assert.Equal(10000f - rain.damage, z.hp);
        Frames(30);
        Assert.Equal(10000f - rain.damage, z.hp);
    }

    [Fact]
    public void ABombThatFallsPastTheFieldCountsAsExplodedSoItsToolIsPooled()
    {
        var rain = Tool<ExplosionArrow>(101, t => t.bombNumber = 2);
        // Moved before the first frame runs, so both bombs start from out here.
        rain.transform.position = new Vector3(500f, 0f, 0f); // beyond the ground: nothing to land on
        Until(() => !rain.isActive, 240, "the lost bombs count as exploded");
        Assert.All(rain.Bombs, b => Assert.True(b.GetComponent<ExplosionBomb>()!.hasExplode));
        Assert.Equal(1, Pooled(101));
    }

    [Fact]
    public void TheChargingDinosaurHitsAZombieInRangeOncePerCheckAndNeverOneGoingIntoABlackHole()
    {
        // With speed 0 the dinosaur stays next to the zombie, so every check finds it in range.
        var dino = Tool<DinosaurTool>(102, t => t.speed = 0f);
        Assert.Equal(Vector3.UnitZ, dino.direction);
        var z = Stand(dino.GetPosition() + new Vector3(1f, 0f, 1f), hp: 1e6f);
        int checks = 0;
        for (int i = 0; i < 60; i++)
        {
            // The timer runs down between checks and is raised again by one, so a rise across a
            // frame marks a check.
            float before = dino.checkTimer;
            Frame();
            if (dino.checkTimer > before) checks++;
        }
        Assert.InRange(checks, 9, 10); // one second, a check every 0.1 s from the first frame
        // Lost hp divided by the damage of one hit gives the number of hits; rounding absorbs the
        // float error at values near a million.
        Assert.Equal(checks, (int)MathF.Round((1e6f - z.hp) / dino.damage));
        var hole = Tool<BlackHoleArrow>(105, t => t.distanceFromCamera = 60f); // far away, only for the state
        z.ChangeStateToBug(hole);
        float hp = z.hp;
        // Called directly, so the timer cannot be the reason that no damage is done.
        dino.CheckEnemy();
        Assert.Equal(hp, z.hp);
    }

    [Fact]
    public void TheChargingDinosaurRunsAheadForItsLifetimeAndShakesTheCameraOnItsSteps()
    {
        var dino = Tool<DinosaurTool>(102);
        var from = dino.GetPosition();
        Frames(30);
        Assert.True(dino.GetPosition().Z - from.Z > 3f, "charges along the camera's flat forward axis");
        Assert.NotNull(Camera.main!.GetComponent<ShakeUtil>()); // the run clip's footfalls
        Until(() => !dino.isActive, (int)(dino.lifeTime * 60f) + 5, "the dinosaur is pooled after its lifetime");
    }

    [Fact]
    public void ACarRowDrivesAcrossHittingEachZombieOnceAndIsReusedWithItsCars()
    {
        var z = Stand(new Vector3(0f, 0f, 2f), hp: 1e6f);
        var row = Tool<TrafficTool>(103, t => { t.carRegion = new Vector4(-14f, 0f, -14f, 0f); t.carNumber = 3; });
        Assert.Equal(new Vector3(0f, 0f, row.distanceFromCamera - 12f), row.GetPosition());
        // The row's place is known only after launch, so the zombie is moved onto it now. Its
        // target has to move along, since Stand set it from the old position.
        z.transform.position = row.GetPosition();
        z.SetTarget(z.transform.position - new Vector3(0f, 0f, 100f));
        Until(() => !row.isActive, 400, "all cars finish their drive");
        Assert.Equal(3, row.Cars.Count);
        Assert.Equal(1e6f - 3 * row.damage, z.hp); // three cars, one hit each
        var cars = row.Cars.ToArray();
        // No setup is passed this time: the pool hands back the same row, and its three cars must
        // be reused in the same order, with none added.
        var again = Tool<TrafficTool>(103);
        Assert.Same(row, again);
        // Checked before a frame runs: a car may still be active here only if its earlier drive is
        // over.
        Assert.All(cars, c => Assert.False(c.activeSelf && !c.GetComponent<TrafficCar>()!.hasExplode));
        Until(() => again.mLaunchIndex == 3, 60, "the second use starts its cars at once");
        Assert.Equal(cars, again.Cars.Take(3));
        Assert.Equal(3, again.Cars.Count);
    }
}
