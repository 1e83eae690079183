using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>A zombie (or rabbit) that wanders in short legs and dies after a few seconds.</summary>
public sealed class StrollEnemy : EnemyBase
{
    internal float reachTime;
    internal float timer;
    internal Vector3 startPosition;
    internal Vector3 targetPosition;
    internal float lifeTime;
}
