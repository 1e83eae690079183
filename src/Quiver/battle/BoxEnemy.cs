using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>A walking zombie that now and then hides in its box, creeping on at a fraction of its speed.</summary>
public sealed class BoxEnemy : CommonEnemy
{
    public float offsetYInBox;
    public float speedScaleInBox = 0.01f;
    public Vector2 nextInBoxTime;
    public Vector2 inBoxTime;

    internal float hideTime;
    internal float nextHideTime;
}
