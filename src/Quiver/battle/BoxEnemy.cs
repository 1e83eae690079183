/*
 * Alternates two countdowns, nextHideTime while walking and hideTime while in the box, each drawn
 * afresh on entering its state. The base class walks only in the normal state, so the box state
 * advances the shared walk timer here, and reaching reachTime still ends the game.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>A walking zombie that now and then hides in its box, creeping on at a fraction of its speed.</summary>
[TemplateComponent]
public sealed class BoxEnemy : CommonEnemy
{
    public float offsetYInBox;
    public float speedScaleInBox = 0.01f;
    public Vector2 nextInBoxTime;
    public Vector2 inBoxTime;

    internal float hideTime;
    internal float nextHideTime;

    public override void OnInit(float speedScale)
    {
        base.OnInit(speedScale);
        hideTime = 0f;
        nextHideTime = EngineRandom.Range(nextInBoxTime.X, nextInBoxTime.Y);
    }

    protected override void OnUpdateAI()
    {
        base.OnUpdateAI();
        if (clock is { isGameOver: true }) return;
        float dt = DeltaTime;
        switch (state)
        {
            case eState.eHideInBox:
                hideTime -= dt;
                if (hideTime <= 0f)
                {
                    SetState(eState.eNormal);
                    return;
                }
                // With a scale of 0.01, two seconds in the box move the walk on by 0.02 s.
                timer += dt * speedScaleInBox;
                if (timer >= reachTime)
                {
                    ArcherDemo.instance?.GameOver();
                    return;
                }
                WalkTo(timer);
                // WalkTo writes the whole position with the height the walk began at, so the box
                // offset has to be set again after it.
                SetLocalY(offsetYInBox);
                return;
            case eState.eNormal:
                nextHideTime -= dt;
                if (nextHideTime <= 0f) SetState(eState.eHideInBox);
                return;
        }
    }

    private void SetLocalY(float y)
    {
        var p = tt!.localPosition;
        tt.localPosition = new Vector3(p.X, y, p.Z);
    }

    protected override void OnChangeState(eState _preState, eState _state)
    {
        if (_state == eState.eNormal)
        {
            nextHideTime = EngineRandom.Range(nextInBoxTime.X, nextInBoxTime.Y);
            // The height goes back to 0 before the base call, because that restarts the walk with
            // SetTarget, which takes its start and end height from the current position.
            SetLocalY(0f);
            base.OnChangeState(_preState, _state);
            return;
        }
        base.OnChangeState(_preState, _state);
        if (_state == eState.eHideInBox)
        {
            hideTime = EngineRandom.Range(inBoxTime.X, inBoxTime.Y);
            SetLocalY(offsetYInBox);
        }
    }
}
