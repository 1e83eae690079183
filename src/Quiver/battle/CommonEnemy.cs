using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>A zombie that walks straight to the archer; arriving ends the game.</summary>
[TemplateComponent]
public class CommonEnemy : EnemyBase
{
    protected Vector3 startPosition;
    protected Vector3 targetPosition;
    protected float reachTime;
    protected float timer;

    public float ReachTime => reachTime;

    protected override void Awake()
    {
        base.Awake();
        PlaceAtRandom(tt!.localPosition.Y);
    }

    public override void OnInit(float speedScale)
    {
        base.OnInit(speedScale);
        PlaceAtRandom(0f);
    }

    private void PlaceAtRandom(float y)
    {
        var demo = ArcherDemo.instance;
        if (demo is null) return;
        float x = EngineRandom.Range(demo.spawnRandomX.X, demo.spawnRandomX.Y);
        float z = EngineRandom.Range(demo.spawnRandomZ.X, demo.spawnRandomZ.Y);
        tt!.localPosition = new Vector3(x, y, z);
    }

    public override void SetTarget(Vector3 target)
    {
        timer = 0f;
        startPosition = GetPosition();
        // The target takes the zombie's own height, so the walk stays level.
        targetPosition = new Vector3(target.X, startPosition.Y, target.Z);
        if (targetPosition != startPosition) tt!.LookAt(targetPosition);
        // 12 units at speed 3 give 4 seconds. At speed 0 the result is infinity, which the timer
        // never reaches, unless the distance is 0 too.
        reachTime = WalkTime(Vector3.Distance(targetPosition, startPosition), speed);
    }

    /// <summary>
    /// Puts the zombie back to <paramref name="spawnLineZ"/> on <paramref name="root"/>'s z axis when it is nearer to the
    /// archer than that, and starts its walk to <paramref name="target"/> again from there.
    /// </summary>
    internal void ThrowBack(Transform root, float spawnLineZ, Vector3 target)
    {
        var local = root.InverseTransformPoint(GetPosition());
        if (local.Z >= spawnLineZ) return;
        tt!.position = root.TransformPoint(new Vector3(local.X, local.Y, spawnLineZ));
        SetTarget(target);
    }

    /// <summary>Seconds to walk <paramref name="distance"/>; a zombie with no speed never gets there.</summary>
    internal static float WalkTime(float distance, float speed) =>
        speed > 0f ? distance / speed : distance > 0f ? float.PositiveInfinity : 0f;

    protected override void OnUpdateAI()
    {
        if (state != eState.eNormal) return;
        if (mRigidbody is not null)
        {
            timer += DeltaTime;
            if (timer >= reachTime)
            {
                ArcherDemo.instance?.GameOver();
                return;
            }
            WalkTo(timer);
        }
        else if (mCharacterController is not null)
        {
            // At the target the direction is zero rather than NaN, so the zombie just stops.
            mCharacterController.SimpleMove(BattleMath.Normalize(targetPosition - GetPosition()) * speed);
        }
    }

    /// <summary>Puts the zombie where the straight walk is after <paramref name="t"/> seconds.</summary>
    protected void WalkTo(float t)
    {
        // One second into a 4 second walk gives 0.25, a quarter of the way.
        float f = float.IsPositiveInfinity(reachTime) ? 0f : t / reachTime;
        tt!.position = Vector3.Lerp(startPosition, targetPosition, Math.Clamp(f, 0f, 1f));
    }

    protected override void OnChangeState(eState _preState, eState _state)
    {
        base.OnChangeState(_preState, _state);
        // Coming back to normal starts a new walk from where the zombie now stands, with the
        // duration worked out again for the distance left.
        if (_state == eState.eNormal) SetTarget(targetPosition);
    }
}
