/*
 * Plays clips by state name on the Animator when the object has one, else on the Animation; with
 * neither, those calls do nothing. Both are looked up once in Awake, so earlier calls have no
 * effect.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Drives a zombie's walk and damage animations on either animation player, and the shake its events ask for.</summary>
[TemplateComponent]
public sealed class EnemyAnimation : Component
{
    public string idleState = "";
    public string walkState = "";
    public string damageState = "";
    public float originalScale = 1f;

    private Animator? mAnimator;
    private Animation? mAnimation;

    protected override void Awake()
    {
        mAnimator = GetComponent<Animator>();
        mAnimation = GetComponent<Animation>();
    }

    public void OnBeginWalk()
    {
        if (mAnimator is not null)
        {
            // Root motion would let the clip move the zombie on top of the position its walk code
            // sets.
            mAnimator.applyRootMotion = false;
            mAnimator.Play(walkState);
        }
        else mAnimation?.CrossFade(walkState);
    }

    public void WalkByName(string stateName)
    {
        if (mAnimator is not null) mAnimator.Play(stateName);
        else mAnimation?.CrossFade(stateName);
    }

    public void OnDamage()
    {
        if (string.IsNullOrEmpty(damageState)) return;
        // Time 0 replays the reaction from its start on each hit, even while the last one is still
        // playing.
        if (mAnimator is not null) mAnimator.Play(damageState, mAnimator.GetLayerIndex("Body Layer"), 0f);
        else mAnimation?.CrossFade(damageState);
    }

    public void SetAnimationSpeed(float _speed)
    {
        // The Animator's speed scales whatever it plays, while on an Animation only the walk clip
        // changes and the damage clip keeps its own pace.
        if (mAnimator is not null) mAnimator.speed = _speed;
        else if (mAnimation?[walkState] is { } walk) walk.speed = _speed;
    }

    /// <summary>Animation event: shakes the main camera up and down by <paramref name="value"/>.</summary>
    public void OnShake(float value)
    {
        if (Camera.main is not { } cam) return;
        ShakeUtil.Shake(cam.gameObject, 0.5f, new Vector3(0f, value, 0f), Vector3.Zero, 0.01f, true);
    }
}
