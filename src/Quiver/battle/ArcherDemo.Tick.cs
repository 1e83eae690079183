/*
 * Runs one battle frame: the frame-rate sample, the shot, the waves, the day's end check and then
 * the time scale. A shot passes from UpdateBall, which decides whether one is due, through Aim,
 * which finds the point under the pointer, to Fire, which launches a pooled projectile there.
 * Between frames pressedTimer holds the progress towards the next shot and curTool the selected
 * tool. The measured frame rate raises or lowers two ragdoll budgets.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public sealed partial class ArcherDemo
{
    public const float DAY_END_DELAY = 1.5f;
    public const float FAST_FPS = 40f;

    /// <summary>The battle tick, once per frame after the pointer was read.</summary>
    public void OnUpdate()
    {
        if (isGameOver || isPause || isWaveEnd) return;
        CountFPS();
        float dt = GameTime.deltaTime;
        totalTimer += dt;
        UpdateBall(dt);
        mWaveController?.OnUpdate(dt);
        if (!isEndlessMode && mWaveController is not null) UpdateDay(dt);
        UpdateTimeScale();
    }

    private void UpdateDay(float dt)
    {
        if (!mWaveController!.IsFinished() || mAllEnemyList.Count > 0)
        {
            // A negative value means the end delay is not running; an enemy that appears during
            // the delay resets it, so the sound and the full 1.5 seconds start over.
            timeAfterAllDie = -1f;
            UpdateDayTime(mWaveController.GetProgress());
            return;
        }
        if (timeAfterAllDie < 0f)
        {
            timeAfterAllDie = 0f;
            ResourceLibrary.PlaySfxById(Sound.Voice_Cock);
        }
        // Runs before dt is added, so the first call gets 0.
        if (Exists(dayLightChanger)) dayLightChanger!.RecoverDaytime(timeAfterAllDie);
        timeAfterAllDie += dt;
        if (timeAfterAllDie >= DAY_END_DELAY) WaveEnd();
    }

    /// <summary>Shows day position <paramref name="v"/> (0 to 1) on the day light and the battle screen's clock.</summary>
    public void UpdateDayTime(float v)
    {
        if (Exists(dayLightChanger)) dayLightChanger!.OnUpdate(v);
        Page?.UpdateDayTime(v);
    }

    // --- frame rate and the ragdoll budget ---------------------------------------------------------

    private void CountFPS()
    {
        frames++;
        double t = Time.realtimeSinceStartup;
        if (t <= lastInterval + updateInterval) return;
        // An average over the whole sample: 30 frames in 0.5 seconds give 60.
        fps = (float)(frames / (t - lastInterval));
        frames = 0;
        lastInterval = t;
        int before = sRagdollNum;
        if (fps < FAST_FPS)
        {
            sRagdollNum = Math.Clamp(sRagdollNum - 1, minRagdollNum, maxRagdollNum);
            // Falls faster than it recovers: one slow sample takes 30 to 20, and ten fast ones
            // bring it back.
            MagnetArrow.sRagdollNum = Math.Clamp(MagnetArrow.sRagdollNum - 10, 3, 30);
        }
        else
        {
            sRagdollNum = Math.Clamp(sRagdollNum + 1, minRagdollNum, maxRagdollNum);
            MagnetArrow.sRagdollNum = Math.Clamp(MagnetArrow.sRagdollNum + 1, 3, 30);
        }
        if (sRagdollNum == before) return;
        while (mRagdollList.Count > sRagdollNum)
        {
            var oldest = mRagdollList[0];
            // Leaves the list before the Exists check, so a destroyed entry cannot keep the loop
            // running.
            mRagdollList.RemoveAt(0);
            if (Exists(oldest)) ArcherObjPool.instance?.PoolRagdoll(oldest);
        }
    }

    /// <summary>Starts a fresh frame-rate sample, so time spent paused or at the revive offer is not counted.</summary>
    private void RestartFpsSample()
    {
        // Real time runs on while OnUpdate returns early; an old start would give a very low fps
        // and cut both budgets.
        lastInterval = Time.realtimeSinceStartup;
        frames = 0;
    }

    // --- aiming and firing ----------------------------------------------------------------------

    private void UpdateBall(float dt)
    {
        var control = Controller.instance;
        arrowDatas.TryGetValue(curArrowId, out var rec);
        bool shoot = false;
        bool pressing = false;
        if (curTool is null)
        {
            float interval = rec?.launchInterval ?? 0f;
            if (control.IsDown())
            {
                pressedTimer = 0f;
                shoot = pressing = true;
            }
            else if (control.IsPressed())
            {
                pressing = true;
                pressedTimer += dt;
                if (pressedTimer >= interval)
                {
                    // Keeps the overshoot so the average rate holds: 0.32 against an interval of
                    // 0.3 leaves 0.02.
                    pressedTimer -= interval;
                    shoot = true;
                }
            }
        }
        else
        {
            // Read from the tool's row, because the record's own launchInterval counts down the
            // cooldown still to run.
            float interval = curTool.Cooldown;
            if (curTool.remainNum > 0 && control.IsDown())
            {
                pressedTimer = 0f;
                shoot = pressing = true;
            }
            else if (curTool.remainNum > 0 && control.IsPressed())
            {
                pressing = true;
                pressedTimer += dt;
                if (pressedTimer >= interval)
                {
                    pressedTimer -= interval;
                    shoot = true;
                }
            }
            else if (curTool.remainNum == 0) curTool = null;
        }

        if (pressing) Aim(control, shoot, rec);
        CoolTools(dt);
        Page?.UpdateTool(toolDatas, curTool);
    }

    private void Aim(Controller control, bool shoot, ArrowData? rec)
    {
        var hit = control.GetHitByCurrentPositionWithOffset(mUnitLayerMask);
        // Obstacles are tried only when no unit is hit, so a unit wins even behind an obstacle.
        if (hit.collider is null) hit = control.GetHitByCurrentPositionWithOffset(mObstacleLayerMask);
        if (hit.collider is null) return;
        bool onPlane = hit.collider.CompareTag(AimPlaneTag);
        var p = hit.point;
        // Levels only the marker's target; Fire gets the raw hit point and levels it to the
        // projectile's own height.
        if (onPlane) p.Y = arrowStartPosition.Y;
        if (arrowTip is not null)
        {
            arrowTip.gameObject.SetActive(true);
            if (p != arrowTip.position) arrowTip.LookAt(p);
        }
        if (!shoot) return;
        Fire(hit.point, onPlane, rec);
    }

    private void Fire(Vector3 target, bool level, ArrowData? rec)
    {
        var tool = curTool;
        GameObject? obj;
        if (tool is not null)
        {
            // The charge is spent before the pool is asked, so it is gone even if no object comes
            // back.
            tool.remainNum--;
            obj = ArcherObjPool.instance?.GetNewTool(tool.id);
        }
        else
        {
            if (rec is null)
            {
                ArcherObjPool.instance?.ReportMissing("the current arrow " + curArrowId + " is not owned");
                return;
            }
            obj = ArcherObjPool.instance?.GetNewArrow(rec.id);
        }
        curArrow = obj;
        if (obj is not null && obj.GetComponent<ArrowDemo>() is { } arrow)
        {
            obj.transform.SetParent(arrowRoot, false);
            if (tool is not null) arrow.OnInit(tool);
            else arrow.OnInit(rec!);
            if (level) target.Y = arrow.GetPosition().Y;
            arrow.Go(target);
        }
        // A new record starts with launchInterval 0, so a tool that is not cooling down is
        // deselected after one shot.
        if (tool is not null && (tool.remainNum <= 0 || tool.launchInterval == 0f)) curTool = null;
    }

    private void CoolTools(float dt)
    {
        if (!UseToolImmediately) return;
        foreach (var t in toolDatas.Values)
        {
            if (t.remainNum < 1 || t.launchInterval <= 0f) continue;
            // Stops at exactly 0, which lets UseTool fire this tool again.
            t.launchInterval = MathF.Max(0f, t.launchInterval - dt);
        }
    }
}
