using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The battle's clock: whether it runs (not paused, not over, not won) and bullet time. The controller owns
/// one; the pool hands it to every projectile and zombie it gives out, and zombies pass it on to their
/// ragdolls and allies, so they stand still while it is paused without asking the controller.
/// </summary>
public sealed class BattleClock
{
    public bool isPause;
    public bool isGameOver;
    public bool isWaveEnd;

    internal float bulletTime;
    internal float bulletTimeScale;
    internal float bulletTimeDelay;
    internal float timescaleBeforePause = 1f;

    /// <summary>True while the battle runs: neither paused, nor over, nor won.</summary>
    public bool Running => !isPause && !isGameOver && !isWaveEnd;

    public void SetBulletTime(float scale, float duration, float delay)
    {
        bulletTimeScale = scale;
        bulletTimeDelay = delay;
        if (delay == 0f) GameTime.timeScale = scale;
        bulletTime = duration;
    }

    /// <summary>Runs bullet time on unscaled time; at its end the scale returns to 1.</summary>
    public void UpdateTimeScale()
    {
        float real = GameTime.realDeltaTime;
        if (bulletTimeDelay > 0f)
        {
            bulletTimeDelay -= real;
            if (bulletTimeDelay > 0f) return;
            GameTime.timeScale = bulletTimeScale;
        }
        if (bulletTime <= 0f) return;
        bulletTime -= real;
        if (bulletTime > 0f) return;
        bulletTime = 0f;
        GameTime.timeScale = 1f;
    }

    /// <summary>Ends bullet time and puts the time scale and the speed-up factor back to 1.</summary>
    public void CancelBulletTime()
    {
        bulletTime = 0f;
        bulletTimeDelay = 0f;
        GameTime.timeScale = 1f;
        GameTime.gameSpeed = 1f;
    }

    /// <summary>Stops the battle; a second pause keeps the time scale saved by the first.</summary>
    public void Pause()
    {
        if (!isPause) timescaleBeforePause = GameTime.timeScale;
        isPause = true;
        GameTime.timeScale = 0f;
    }

    /// <summary>Runs the battle on at the scale saved by the pause; false when it was not paused.</summary>
    public bool Resume()
    {
        if (!isPause) return false;
        isPause = false;
        GameTime.timeScale = timescaleBeforePause;
        return true;
    }
}
