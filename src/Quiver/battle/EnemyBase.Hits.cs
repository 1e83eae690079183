using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public partial class EnemyBase
{
    /// <summary>An arrow hit; true when this hit killed. A zombie that has left the field ignores it.</summary>
    public bool BeHit(Vector3 point, ArrowDemo arrow, float speed)
    {
        if (!IsOnField || state == eState.eBug) return false;
        int d = arrow.damage;
        if (d == 0)
        {
            hp = 0f;
            return Kill(point, arrow, speed);
        }
        if (state == eState.eHideInBox) return false;
        if (arrow.criticalPossible > 0f && EngineRandom.Range(0, 100) <= arrow.criticalPossible)
        {
            ArcherObjPool.instance?.PlayEffect(CriticalEffect, point, 0f);
            d *= 2;
        }
        hp -= d;
        if (hp > 0f)
        {
            UpdateHud();
            mAnimation?.OnDamage();
            if (arrow.stunPossible > 0f && ArrowDemo.stunTime > 0f && EngineRandom.Range(0, 100) <= arrow.stunPossible)
            {
                mStateTimer = ArrowDemo.stunTime;
                SwitchState(eState.eFrozen);
            }
            return false;
        }
        return Kill(point, arrow, speed);
    }

    private bool Kill(Vector3 point, ArrowDemo arrow, float speed)
    {
        // one record per zombie, reused from life to life
        var reason = mDieReasonRecord ??= new DieReasons();
        reason.hitPoint = point;
        reason.arrow = arrow;
        reason.arrowVelocity = speed;
        mDieReason = reason;
        SwitchState(eState.eDead);
        return true;
    }

    /// <summary>Plain damage (no push on death); true when it killed.</summary>
    public bool BeHit(float _damage)
    {
        if (!IsOnField || state is eState.eBug or eState.eHideInBox) return false;
        hp -= _damage;
        if (hp <= 0f)
        {
            SwitchState(eState.eDead);
            return true;
        }
        UpdateHud();
        mAnimation?.OnDamage();
        return false;
    }

    /// <summary>A conversion hit; true when it converted the zombie into an ally.</summary>
    public bool BeInvert(ArrowDemo arrow)
    {
        if (!IsOnField || state == eState.eBug) return false;
        int d = arrow.damage;
        if (d == 0) tranferHp = hp;
        else tranferHp += d;
        if (hp <= tranferHp)
        {
            SwitchState(eState.eInversion);
            return true;
        }
        UpdateHud();
        return false;
    }

    /// <summary>Shows the hit-point bar (made at the first need) with the hit points and conversion left.</summary>
    protected void UpdateHud()
    {
        if (mHud is null || !Exists(mHud))
        {
            mHud = HpBar.Make(tt ??= transform, GetHeight());
            if (mHud is null) return;
        }
        mHud.SetActive(true);
        HpBar.Show(mHud, maxHp > 0f ? hp / maxHp : 0f, tranferHp > 0f && hp > 0f ? tranferHp / hp : null);
    }
}
