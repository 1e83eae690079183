using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public partial class EnemyBase
{
    /// <summary>An arrow hit; true when this hit killed.</summary>
    public bool BeHit(Vector3 point, ArrowDemo arrow, float speed) => false;
}
