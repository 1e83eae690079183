using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>Aiming and firing through the real pointer path: scripted mouse, controller, the tick.</summary>
public sealed class ArcherDemoFiringTests : BattleTest
{
    private static readonly Vector3 WallPoint = new(0f, 6f, 29.5f);

    public ArcherDemoFiringTests()
    {
        BuildField();
        Waves(); // no zombies
        Demo.arrowDatas[1].launchInterval = 0.3f;
        Demo.arrowDatas[1].lifeTime = 10f;
    }

    private int ShotsWhileHolding(float frameTime, int frames, Vector2 at)
    {
        Input.MoveTo(at);
        Input.Press(0);
        for (int i = 0; i < frames; i++) Engine.Tick(frameTime);
        return Flying().Length;
    }

    [Theory]
    [InlineData(1f / 60f, 1, 1)]    // the press fires at once
    [InlineData(1f / 60f, 17, 1)]   // 16 held frames: 0.267 s, not yet an interval
    [InlineData(1f / 60f, 20, 2)]   // 0.3 s held
    [InlineData(1f / 60f, 61, 4)]   // 1 s held: 0, 0.3, 0.6, 0.9
    [InlineData(0.5f, 4, 4)]        // a 0.5 s frame fires once, never twice; the remainder carries over
    public void HoldingFiresAtTheLaunchInterval(float frameTime, int frames, int shots) =>
        Assert.Equal(shots, ShotsWhileHolding(frameTime, frames, AimAt(WallPoint)));

    [Fact]
    public void APressAtEmptySkyNeitherTurnsTheTipNorFiresButTheTimerRuns()
    {
        Input.MoveTo(new Vector2(640f, 740f)); // above the aiming wall, past the top of the view
        Input.Press(0);
        Frames(31);
        Assert.Empty(Flying());
        Assert.False(Demo.arrowTip!.gameObject.activeSelf);
        // 30 held frames: 0.5 s, of which one interval was spent on a shot decision that found no target
        Assert.InRange(Demo.pressedTimer, 0.19f, 0.21f);
    }

    [Fact]
    public void OnTheAimingPlaneTheTipAimsAtLaunchHeightAndTheArrowFliesLevel()
    {
        Input.MoveTo(AimAt(WallPoint));
        Input.Press(0);
        Frame();
        var arrow = Assert.Single(Flying());
        Assert.True(Demo.arrowTip!.gameObject.activeSelf);
        Assert.Equal(0f, Demo.arrowTip.forward.Y, 3);
        Assert.Equal(0f, arrow.Velocity.Y, 3);
        Assert.True(arrow.Velocity.Z > 29f, "flies at the field at its speed: " + arrow.Velocity);
    }

    [Fact]
    public void OnAPlainObstacleTheArrowFliesAtTheHitPoint()
    {
        var blockTop = new Vector3(-6f, 1.9f, 11f);
        Input.MoveTo(AimAt(blockTop));
        Input.Press(0);
        Frame();
        Assert.True(Flying().Length == 1, "one arrow, got " + Flying().Length + " aimed " + Demo.arrowTip!.forward);
        var arrow = Flying()[0];
        // the hit point keeps its height: the arrow climbs the 0.4 units from the launch point to the block's top
        var want = Vector3.Normalize(blockTop - LaunchPoint);
        Assert.True(Vector3.Distance(want, Vector3.Normalize(arrow.Velocity)) < 0.02f, "flies at the block: " + arrow.Velocity);
        Assert.True(arrow.Velocity.Y > 0.5f);
    }

    [Fact]
    public void AnArrowThatHitsNothingGoesBackToItsPoolAfterItsLifetimeAndAPauseStopsItsClock()
    {
        Demo.arrowDatas[1].lifeTime = 2f;
        Input.MoveTo(AimAt(WallPoint));
        Input.Press(0);
        Frame();
        Input.Release(0);
        var arrow = Assert.Single(Flying());
        Frames(60);
        Demo.Pause();
        Frames(300);
        Assert.True(arrow.isActive, "does not age while paused");
        Demo.Resume();
        Frames(59);
        Assert.True(arrow.isActive);
        Frames(2);
        Assert.False(arrow.isActive);
        Assert.False(arrow.gameObject.activeSelf);
        Assert.Equal(1, ArcherObjPool.instance!.QueuedArrows(1));
        ArcherObjPool.instance.PoolArrow(arrow); // already pooled: nothing
        Assert.Equal(1, ArcherObjPool.instance.QueuedArrows(1));
        Input.Press(0);
        Frame();
        Assert.Same(arrow.gameObject, Demo.CurArrow);
    }
}
