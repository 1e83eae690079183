using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The physics body that takes a zombie's place when it dies or is taken away.</summary>
public sealed partial class EnemyRagdoll : Component
{
    public enum eState { eNormal = 0, eMagnet = 1, eBlackHole = 2 }

    internal int mId;
    private Rigidbody[] rbs = Array.Empty<Rigidbody>();
    internal Transform? tt;
    [NotInTemplate] public eState state;
    internal MagnetArrow? mMagnet;
    internal BlackHoleArrow? mBlackHole;
    private readonly List<EnemyEffect> mEnemyEffects = new();
    internal float mTime;

    public int Id => mId;
}
