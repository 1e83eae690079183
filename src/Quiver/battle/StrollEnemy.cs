/*
 * Moves a zombie by interpolating between two points, one short leg after another, until its
 * lifetime runs out. Entering the normal state starts a leg through ResetTarget, and OnUpdateAI
 * advances it and starts the next when its timer ends. Both the leg and the lifetime stand still
 * in other states.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>A zombie (or rabbit) that wanders in short legs and dies after a few seconds.</summary>
[TemplateComponent]
public sealed class StrollEnemy : EnemyBase
{
    internal float reachTime;
    internal float timer;
    internal Vector3 startPosition;
    internal Vector3 targetPosition;
    internal float lifeTime;

    public override void OnInit(float speedScale)
    {
        base.OnInit(speedScale);
        timer = 0f;
        lifeTime = EngineRandom.Range(3f, 6f);
    }

    public void ResetTarget()
    {
        startPosition = GetPosition();
        var u = InsideUnitCircle();
        targetPosition = startPosition + new Vector3(2f * u.X, 0f, 2f * u.Y);
        // Speed is read only here, so a change takes effect with the next leg.
        reachTime = timer = CommonEnemy.WalkTime(Vector3.Distance(targetPosition, startPosition), speed);
        // A zero-length leg has no direction to face.
        if (targetPosition != startPosition) tt!.LookAt(targetPosition);
    }

    private static Vector2 InsideUnitCircle()
    {
        // uniform over the disc: random angle, square-root radius
        float a = EngineRandom.Range(0f, MathF.PI * 2f);
        // Without the root, targets would crowd near the start: a draw of 0.25 gives radius 0.5,
        // which encloses a quarter of the disc.
        float r = MathF.Sqrt(EngineRandom.Range(0f, 1f));
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    protected override void OnUpdateAI()
    {
        if (state != eState.eNormal || mRigidbody is null) return;
        float dt = DeltaTime;
        timer -= dt;
        if (timer <= 0f) ResetTarget();
        else if (!float.IsPositiveInfinity(reachTime))
            tt!.position = Vector3.Lerp(startPosition, targetPosition, Math.Clamp((reachTime - timer) / reachTime, 0f, 1f));
        lifeTime -= dt;
        if (lifeTime <= 0f) SetState(eState.eDead);
    }

    protected override void OnChangeState(eState _preState, eState _state)
    {
        base.OnChangeState(_preState, _state);
        // Starts from the present position; resuming the old leg could pull the zombie back to it.
        if (_state == eState.eNormal) ResetTarget();
    }
}
