/*
 * Plays day 1 from start to result through scripted mouse input only. The loop does one thing per
 * frame: it picks a target with Nearest, waits out the reaction, presses, or releases. A shot
 * therefore takes about 26 frames: roughly 24 of waiting, one with the button down and one to
 * release. The clock adds 1/60 s per simulated frame rather than reading real time.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;
using Quiver.Tests.screens;
using Xunit.Abstractions;

namespace Quiver.Tests.battle;

/// <summary>A new player's first day in the whole game, played by script through the mouse.</summary>
public sealed class FirstDayPlayerTests : ScreenTest
{
    /// <summary>Seconds from seeing a zombie to the click.</summary>
    private const float Reaction = 0.4f;

    private readonly ITestOutputHelper mOut;

    public FirstDayPlayerTests(ITestOutputHelper output) => mOut = output;

    private static EnemyBase? Nearest()
    {
        // Squared lengths order the same way as distances, and the strict comparison keeps the
        // first of two equally near zombies. Null means that nobody is on the field yet.
        EnemyBase? best = null;
        var archer = Demo.GetEnemyTargetPosition();
        foreach (var e in Demo.GetAllEnemies())
            if (e.IsOnField && (best is null || (e.GetPosition() - archer).LengthSquared() < (best.GetPosition() - archer).LengthSquared()))
                best = e;
        return best;
    }

    [Fact]
    public void APlayerClickingTheNearestZombieAfterAReactionOfFourTenthsWinsDayOne()
    {
        var page = PlayDay(1, 1);
        int coinsBefore = Account.mCoin;
        float seenAt = -1f, clock = 0f;
        Vector2 aim = default;
        bool down = false;
        int clicks = 0;
        // the player sees the nearest zombie, and a reaction later clicks where it saw its figure's middle
        while (!Demo.IsWaveEnd)
        {
            Assert.False(Demo.IsGameOver, $"a zombie reached the archer after {clock:0.0} s ({Demo.Score} kills)");
            Assert.True(clock < 240f, "day 1 is not won after 240 s");
            if (down)
            {
                // The release waits for the next pass, so the game runs one full frame with the
                // button held.
                Input.Release(0);
                down = false;
            }
            else if (seenAt >= 0f && clock - seenAt >= Reaction)
            {
                Input.MoveTo(aim);
                Input.Press(0);
                down = true;
                clicks++;
                seenAt = -1f;
            }
            else if (seenAt < 0f && Nearest() is { } target)
            {
                // The aim point is fixed at the moment of sight and does not follow the walking
                // zombie.
                aim = ZombieOnScreen.PartPoint(target, "visible centre");
                seenAt = clock;
            }
            Frame();
            clock += 1f / 60f;
        }
        Until(() => Shown(page.waveEnd), 120, "the day's result shows");
        mOut.WriteLine($"day 1 won in {clock:0.0} s with {Demo.Score} kills from {clicks} clicks; coins {coinsBefore} -> {Account.mCoin}; day now {Account.mDay}");
        Assert.Equal(2, Account.mDay);
        Assert.True(Demo.Score >= 15, "kills: " + Demo.Score);
    }
}
