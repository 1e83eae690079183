using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>A zombie that walks straight to the archer; arriving ends the game.</summary>
public class CommonEnemy : EnemyBase
{
    protected Vector3 startPosition;
    protected Vector3 targetPosition;
    protected float reachTime;
    protected float timer;
}
