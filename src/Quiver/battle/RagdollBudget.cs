using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The live ragdolls, oldest first, held to a budget that follows the measured frame rate: every half
/// second of real time the sample steps the budget (and the magnet's) down below 40 frames a second and up
/// from it, and a lowered budget sends the oldest ragdolls back to the pool. The budgets last from battle to
/// battle of one game.
/// </summary>
public sealed class RagdollBudget
{
    public const float FAST_FPS = 40f;

    internal readonly List<GameObject> mRagdollList = new();

    /// <summary>The ragdoll budget (<see cref="ArcherDemo.sRagdollNum"/>).</summary>
    public int ragdollNum = ArcherDemo.maxRagdollNum;

    /// <summary>The magnet's budget (<see cref="MagnetArrow.sRagdollNum"/>).</summary>
    public int magnetNum = MagnetArrow.maxRagdollNum;

    internal float updateInterval = 0.5f;
    internal double lastInterval;
    internal int frames;
    public float fps;

    public List<GameObject> Ragdolls => mRagdollList;

    /// <summary>Adds a ragdoll; beyond the budget the oldest one goes back to the pool.</summary>
    public void Add(GameObject obj)
    {
        mRagdollList.Add(obj);
        if (mRagdollList.Count <= ragdollNum) return;
        PoolOldest();
    }

    public void Remove(GameObject obj) => mRagdollList.Remove(obj);

    public void Clear() => mRagdollList.Clear();

    /// <summary>Counts a frame; at the end of a sample steps both budgets by the frame rate measured.</summary>
    public void CountFPS()
    {
        frames++;
        double t = Time.realtimeSinceStartup;
        if (t <= lastInterval + updateInterval) return;
        fps = (float)(frames / (t - lastInterval));
        frames = 0;
        lastInterval = t;
        int before = ragdollNum;
        if (fps < FAST_FPS)
        {
            ragdollNum = Math.Clamp(ragdollNum - 1, ArcherDemo.minRagdollNum, ArcherDemo.maxRagdollNum);
            magnetNum = Math.Clamp(magnetNum - 10, MagnetArrow.minRagdollNum, MagnetArrow.maxRagdollNum);
        }
        else
        {
            ragdollNum = Math.Clamp(ragdollNum + 1, ArcherDemo.minRagdollNum, ArcherDemo.maxRagdollNum);
            magnetNum = Math.Clamp(magnetNum + 1, MagnetArrow.minRagdollNum, MagnetArrow.maxRagdollNum);
        }
        if (ragdollNum == before) return;
        while (mRagdollList.Count > ragdollNum) PoolOldest();
    }

    /// <summary>Starts a fresh frame-rate sample, so time spent paused or at the revive offer is not counted.</summary>
    public void RestartSample()
    {
        lastInterval = Time.realtimeSinceStartup;
        frames = 0;
    }

    private void PoolOldest()
    {
        var oldest = mRagdollList[0];
        mRagdollList.RemoveAt(0);
        if (EngineObject.Exists(oldest)) ArcherObjPool.instance?.PoolRagdoll(oldest);
    }
}
