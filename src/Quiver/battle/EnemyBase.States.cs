/*
 * Moves a zombie from state to state and runs the one-time work of entering each. The
 * ChangeStateTo methods check that the zombie may change, store any ally, arrow or time the new
 * state needs, and call SwitchState. Entry actions in OnChangeState read those fields, so they
 * must be set before the switch. Death, magnet and black hole go through TransferToRagdoll and
 * LeaveWithScore.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public partial class EnemyBase
{
    /// <summary>The zombie group whose members moo when they die.</summary>
    public const int COW_GROUP = 50;

    /// <summary>True while the zombie is on the field: not pooled and not gone as a ragdoll, ally or rabbit.</summary>
    public bool IsOnField => isActive && state is not (eState.eDead or eState.eGotoMagnet or eState.eBug or eState.eInversion or eState.eRabbit);

    public void SetState(eState _state) => SwitchState(_state);

    /// <summary>The one switching rule: the entry action runs first, with <see cref="state"/> still the old one.</summary>
    protected void SwitchState(eState next)
    {
        // Once eDead is written, a second request for it stops here and cannot score or pool the
        // zombie again.
        if (next == state) return;
        var pre = state;
        OnChangeState(pre, next);
        state = next;
    }

    public void ChangeStateToInversion(InversionEnemy transferOne)
    {
        if (!IsOnField || state == eState.eBug) return;
        // A zombie already chasing gets the new ally and a fresh bite timer here, although
        // SwitchState then returns at once.
        mTransferOne = transferOne;
        mAttackTimer = 0f;
        SwitchState(eState.eGotoInversion);
    }

    public void ChangeStateToMagnet(MagnetArrow arrow)
    {
        if (!IsOnField || state is eState.eGotoMagnet or eState.eBug) return;
        mMagnet = arrow;
        SwitchState(eState.eGotoMagnet);
    }

    public void ChangeStateToBug(BlackHoleArrow _arrow)
    {
        if (!IsOnField || state == eState.eBug) return;
        mBlackHole = _arrow;
        SwitchState(eState.eBug);
    }

    public void ChangeStateToRabbit(float frozenTime)
    {
        if (!IsOnField || state is eState.eRabbit or eState.eBug) return;
        SwitchState(eState.eRabbit);
    }

    public void ChangeStateToFrozen(float frozenTime)
    {
        if (!IsOnField) return;
        // Freezing a frozen zombie only replaces the time left: with 1 second to go, a new 3 gives
        // 3, not 4. SwitchState then returns early, so mStateBeforeFrozen keeps the state to go
        // back to.
        mStateTimer = frozenTime;
        SwitchState(eState.eFrozen);
    }

    protected virtual void OnChangeState(eState _preState, eState _state)
    {
        switch (_state)
        {
            case eState.eNormal:
                mAnimation?.OnBeginWalk();
                break;
            case eState.eGotoMagnet:
                TransferToRagdoll()?.SetMagnet(mMagnet);
                LeaveWithScore();
                break;
            case eState.eDead:
                // The ragdoll must be made before the zombie is pooled: OnPool switches the
                // effects off, and only enabled ones are carried over.
                TransferToRagdoll();
                ZombieFactory.PlayDeathSound(data is { mGroup: COW_GROUP });
                LeaveWithScore();
                break;
            case eState.eInversion:
                ArcherDemo.instance?.AddScore();
                ArcherDemo.instance?.EnemyOnDestroy(this);
                // No drops and no pooling here: the same object goes on as the ally, which is
                // handed the zombie's hud.
                gameObject.AddComponent<InversionEnemy>().InitFromEnemyBase(this, mHud);
                break;
            case eState.eRabbit:
                mStateBeforeFrozen = _preState;
                ArcherDemo.instance?.SpawnRabbit(this);
                ArcherDemo.instance?.EnemyOnDestroy(this);
                ArcherObjPool.instance?.PoolEnemy(gameObject);
                break;
            case eState.eFrozen:
                mStateBeforeFrozen = _preState;
                // Update undoes this and the stopped animation when mStateTimer runs out, then
                // switches back to mStateBeforeFrozen.
                AddEffect<RagdollWrong>(null);
                mAnimation?.SetAnimationSpeed(0f);
                ArcherObjPool.instance?.PlayEffect(FrozenEffect, GetPosition(), mStateTimer);
                break;
            case eState.eBug:
                TransferToRagdoll()?.SetBlackHole(mBlackHole);
                LeaveWithScore();
                break;
        }
    }

    /// <summary>Score, leave the live list, roll the drops, back to the pool.</summary>
    private void LeaveWithScore()
    {
        var demo = ArcherDemo.instance;
        demo?.AddScore();
        demo?.EnemyOnDestroy(this);
        demo?.DropFromEnemy(this);
        // Pooled last, because the calls above still work on this zombie; SwitchState writes the
        // new state only after this.
        ArcherObjPool.instance?.PoolEnemy(gameObject);
    }

    /// <summary>Puts a ragdoll in the zombie's pose where it stands; null without a ragdoll template.</summary>
    protected EnemyRagdoll? TransferToRagdoll()
    {
        var ragdoll = ZombieFactory.TakeRagdoll(mId, tt ??= transform, clock);
        if (ragdoll is null) return null;
        // The push needs a killing arrow that still exists; otherwise the ragdoll just falls from
        // the copied pose.
        if (mDieReason is { arrow: { } arrow } reason && Exists(arrow)) ragdoll.AddForce(reason.hitPoint, reason.arrowVelocity, arrow);
        if (GetComponent<TextureUVWrong>() is { enabled: true } uv) ragdoll.AddEffect<TextureUVWrong>(uv);
        if (GetComponent<TextureReplace>() is { enabled: true } replace) ragdoll.AddEffect<TextureReplace>(replace);
        ArcherDemo.instance?.AddRagdoll(ragdoll.gameObject);
        return ragdoll;
    }

    // --- effects ----------------------------------------------------------------------------

    public T? GetEnemyEffect<T>() where T : EnemyEffect => EnemyEffectList.Get<T>(gameObject);

    public T GetOrCreateEnemyEffect<T>() where T : EnemyEffect, new() => mEnemyEffects.GetOrCreate<T>(gameObject);

    public T AddEffect<T>(EnemyEffect? src) where T : EnemyEffect, new() => mEnemyEffects.Add<T>(gameObject, src);
}
