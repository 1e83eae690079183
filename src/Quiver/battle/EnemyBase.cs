using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A zombie on the battle field. One state machine runs it; the entry actions of its states are the one
/// place where a zombie scores, drops loot, becomes a ragdoll and returns to its pool.
/// </summary>
public partial class EnemyBase : Component
{
    public enum eState
    {
        eNone = 0,
        eNormal = 1,
        eGotoInversion = 2,
        eGotoMagnet = 3,
        eDead = 4,
        eInversion = 5,
        eRabbit = 6,
        eFrozen = 7,
        eBug = 8,
        eHideInBox = 9,
    }

    /// <summary>The killing arrow hit: where, by what and how fast.</summary>
    public sealed class DieReasons
    {
        public Vector3 hitPoint;
        public ArrowDemo? arrow;
        public float arrowVelocity;
    }

    public static int sUId;

    [NotInTemplate] public int uid;
    [NotInTemplate] public TableZombieInfo.Data? data;
    [NotInTemplate] public float speed = 5f;
    [NotInTemplate] public float hp;
    [NotInTemplate] public float maxHp;
    [NotInTemplate] public float tranferHp;
    [NotInTemplate] public eState state;
    [NotInTemplate] public bool isActive;

    protected int mId;
    protected int mWaveId;
    protected Transform? tt;
    protected CapsuleCollider? mCollider;
    protected Rigidbody? mRigidbody;
    protected CharacterController? mCharacterController;
    protected EnemyAnimation? mAnimation;
    protected InversionEnemy? mTransferOne;
    protected float mAttackTimer;
    protected MagnetArrow? mMagnet;
    protected BlackHoleArrow? mBlackHole;
    protected GameObject? mHud;
    protected DieReasons? mDieReason;
    protected eState mStateBeforeFrozen;
    protected float mStateTimer;
    protected List<EnemyEffect> mEnemyEffects = new();

    public int Id => mId;
    public int WaveId => mWaveId;
}
