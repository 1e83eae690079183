/*
 * Covers the object pool's effects, the records built from tables and account, and the use of
 * tools. In day mode a tool's charges mirror the account, so GainTool must come before OnStart or
 * AddTool for the battle to see them. In endless mode AddTool itself adds the charges and the
 * account is left alone. The constructor builds a field without waves, and tests that call OnStart
 * may set the waves again.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>Effects through the pool, the arrow and tool records, and using tools.</summary>
public sealed class PoolAndToolTests : BattleTest
{
    public PoolAndToolTests()
    {
        // Tool 101 gets a template here and 102 gets none, which the last test relies on.
        WriteTemplate("arrows/Tool_BombRain", ArrowTemplate());
        BuildField();
        Waves();
    }

    [Fact]
    public void EffectsReturnToTheirQueueAfterTheirTimeAndAreReused()
    {
        var pool = ArcherObjPool.instance!;
        Assert.Null(pool.PlayEffect("", Vector3.Zero, 1f));
        var fixedTime = pool.PlayEffect(EnemyBase.CriticalEffect, new Vector3(1f, 2f, 3f), 1.5f)!;
        var ownTime = pool.PlayEffect(EnemyBase.FrozenEffect, Vector3.Zero, 0f)!; // its particle system's 1 s
        Assert.Equal(new Vector3(1f, 2f, 3f), fixedTime.transform.position);
        Assert.Same(Demo.arrowRoot, fixedTime.transform.parent);
        // 61 frames are about 1.02 s: past the particle system's 1 s, short of the fixed 1.5 s.
        // The 30 frames that follow bring it to about 1.52 s.
        Frames(61);
        Assert.True(fixedTime.activeSelf);
        Assert.False(ownTime.activeSelf);
        Frames(30);
        Assert.False(fixedTime.activeSelf);
        Assert.Equal(1, pool.QueuedEffects(EnemyBase.CriticalEffect));
        Assert.Same(fixedTime, pool.PlayEffect(EnemyBase.CriticalEffect, Vector3.Zero, 1f));
    }

    [Fact]
    public void AfterGameOverAnEffectWhoseObjectWasDestroyedIsMadeAnew()
    {
        var pool = ArcherObjPool.instance!;
        var first = pool.PlayEffect(EnemyBase.CriticalEffect, Vector3.Zero, 0.1f)!;
        // Ten frames outlast the 0.1 s, so the effect is already waiting in the queue when game
        // over destroys it. The next play must not hand out that dead object.
        Frames(10);
        Assert.Equal(1, pool.QueuedEffects(EnemyBase.CriticalEffect));
        Demo.GameOver();
        Frame();
        var next = pool.PlayEffect(EnemyBase.CriticalEffect, Vector3.Zero, 1f);
        Assert.NotNull(next);
        Assert.NotSame(first, next);
    }

    /// <summary>Arrow 1 with two level rows whose every value differs from the arrow row's and from each other.</summary>
    [Theory]
    [InlineData(1, 1)]   // level 1: the first level row, its damage 7.9 truncated to 7
    [InlineData(2, 2)]
    [InlineData(0, 0)]   // level 0: the arrow row's own values
    [InlineData(3, 0)]   // beyond the level list: the arrow row's own values, no chances
    public void ArrowRecordsTakeTheLevelRowOfTheDamageLevel(int level, int levelRow)
    {
        // Fractions are cut off, not rounded: damage 7.9 becomes 7 and 12.6 becomes 12, bounce 3.7
        // becomes 3. Lifetime and launch interval stay floats.
        WriteTable("tArrowLevel", TableBytes.Col("Num32", 1, 1), TableBytes.Col("Num32", 1, 2), TableBytes.Col("Num32", 80, 150),
            TableBytes.Col("Float", 0.21f, 0.17f), TableBytes.Col("Float", 7.9f, 12.6f), TableBytes.Col("Float", 3.7f, 5f),
            TableBytes.Col("Float", 4.5f, 6.25f), TableBytes.Col("Num32", 11, 21), TableBytes.Col("Num32", 13, 23));
        // Set before InitData, which picks the level row by this value.
        AccountManager.instance.GetArrowDataById(1)!.damage_level = level;
        var rec = new ArcherDemo.ArrowData();
        rec.InitData(1, false);
        var row = TableDataManager.instance.FindArrowInfoById(1)!;
        var got = (rec.launchInterval, rec.damage, rec.bounce, rec.lifeTime, rec.critical, rec.stun);
        switch (levelRow)
        {
            case 1: Assert.Equal((0.21f, 7, 3, 4.5f, 11, 13), got); break;
            case 2: Assert.Equal((0.17f, 12, 5, 6.25f, 21, 23), got); break;
            default: Assert.Equal((row.mLaunchInterval, row.mBasicDamage, row.mBasicBounce, row.mBasicLifeTime, 0, 0), got); break;
        }
        // If the arrow row held the same values as level 1, the cases could not show which row was
        // read.
        Assert.NotEqual((0.21f, 7), (row.mLaunchInterval, row.mBasicDamage)); // the rows are told apart
        // The effect scale comes from the arrow row at every level tested.
        Assert.Equal(row.mEffectScale, rec.effectScale);
    }

    [Fact]
    public void ADayToolComesFromTheAccountCoolsDownAndItsLastChargeStartsNoCooldown()
    {
        var account = AccountManager.instance;
        // Booked before the start, because the battle builds its day-mode tool records from the
        // account.
        account.GainTool(101, 2);
        Demo.OnStart(Page);
        Waves();
        var zombie = Spawn(speedScale: 0f); // stands, so the game goes on through the cooldowns
        Frame();
        var rec = Demo.Tools[101];
        Assert.Equal(2, rec.remainNum);

        Demo.UseTool(101);
        Assert.Equal(1, rec.remainNum);
        Assert.Equal(1, account.GetToolDataById(101)!.num);
        // A use that leaves charges sets the wait to the full cooldown, which then runs down to 0
        // and stops there.
        Assert.Equal(rec.Cooldown, rec.launchInterval);
        var tool = Demo.CurArrow!.GetComponent<ArrowDemo>()!;
        Assert.Equal(0f, tool.Velocity.Y, 3);
        var toZombie = zombie.GetPosition() - tool.GetPosition();
        // The tool flies level, so only the flat direction is compared; a dot product above 0.99
        // allows about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(tool.Velocity), Vector3.Normalize(new Vector3(toZombie.X, 0f, toZombie.Z))) > 0.99f);

        Demo.UseTool(101); // cooling down
        Assert.Equal(1, rec.remainNum);
        // The cast drops a part of a frame, and the two extra frames make up for it.
        Frames((int)(rec.Cooldown * 60) + 2);
        Assert.Equal(0f, rec.launchInterval);
        Demo.UseTool(101);
        Assert.Equal(0, rec.remainNum);
        // With nothing left to launch the wait stays 0, unlike after the first use.
        Assert.Equal(0f, rec.launchInterval);
        Demo.UseTool(101); // no charge
        Assert.Equal(0, account.GetToolDataById(101)?.num ?? 0);

        // In day mode the amount passed is not added: the record is read again from the account.
        // That still holds 0 here, so the charge appears only once GainTool has booked it.
        Demo.AddTool(101, 1); // a pick-up: the wave already booked it to the account
        Assert.Equal(0, rec.remainNum);
        account.GainTool(101, 1);
        Demo.AddTool(101, 1);
        Assert.Equal(1, rec.remainNum);
    }

    [Fact]
    public void EndlessToolsComeOnlyFromPickUpsAndAreNotBooked()
    {
        Demo.isEndlessMode = true;
        Demo.OnStart(Page);
        Assert.Empty(Demo.Tools);
        Demo.AddTool(101, 1);
        Demo.AddTool(101, 2);
        // Here the amounts do add up, 1 + 2 = 3, with no account entry behind them.
        Assert.Equal(3, Demo.Tools[101].remainNum);
        Demo.UseTool(101);
        Assert.Equal(2, Demo.Tools[101].remainNum);
        Assert.Null(AccountManager.instance.GetToolDataById(101));
    }

    [Fact]
    public void AToolWithoutATemplateSpendsItsChargeAndSaysSoOnce()
    {
        Demo.isEndlessMode = true;
        Demo.OnStart(Page);
        Waves();
        Demo.AddTool(102, 3); // no "arrows/Tool_DinosaurCharge" here
        Demo.UseTool(102);
        // Without this wait the second use would be refused as cooling down, and 2 charges would
        // remain instead of 1.
        Frames((int)(Demo.Tools[102].Cooldown * 60) + 2);
        Demo.UseTool(102);
        Assert.Equal(1, Demo.Tools[102].remainNum);
        Assert.Null(Demo.CurArrow);
        // Two failed launches, one line: the second failure is not reported again.
        var line = Assert.Single(Texts(), t => t.StartsWith("[QUIVR_ERROR]", StringComparison.Ordinal));
        Assert.Contains("arrows/Tool_DinosaurCharge", line);
    }
}
