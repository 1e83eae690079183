/*
 * Steps an Animation through a list of clips. OnEnable starts the first entry and resets the
 * index, clock and finished flag, so enabling again restarts the queue; Update then adds frame
 * time and moves on once the current entry's duration is reached. That duration, not the clip's
 * own length, decides the change.
 */
using Quiver.Platform;
using Animation = Quiver.Platform.Animation;

namespace Quiver;

/// <summary>Plays clips of an <see cref="Animation"/> one after the other, each for its duration of scaled time.</summary>
[TemplateComponent]
public sealed class AnimationQueue : Component
{
    public sealed class QueueData
    {
        public string clip = "";
        public float duration = 1f;
        public bool crossFade;
        public float speed = 1f;
    }

    public Animation? anim;
    public QueueData[] animationQueue = Array.Empty<QueueData>();
    public bool loop = true;
    public int animationIndex;
    public float time;
    public bool hasFinished;

    protected override void OnEnable()
    {
        anim ??= GetComponent<Animation>() ?? GetComponentInChildren<Animation>();
        if (anim is null || animationQueue.Length == 0)
        {
            enabled = false;
            return;
        }
        var first = animationQueue[0];
        if (anim[first.clip] is { } s) s.speed = first.speed;
        anim.Play(first.clip);
        animationIndex = 0;
        time = 0f;
        hasFinished = false;
    }

    protected override void Update()
    {
        if (hasFinished || anim is null || animationQueue.Length == 0) return;
        time += GameTime.deltaTime;
        if (time < animationQueue[animationIndex].duration) return;
        int next = animationIndex + 1;
        if (next >= animationQueue.Length)
        {
            if (!loop)
            {
                hasFinished = true; // the last clip plays on as the player leaves it
                return;
            }
            next = 0;
        }
        animationIndex = next;
        var e = animationQueue[next];
        if (anim[e.clip] is { } s) s.speed = e.speed;
        if (e.crossFade) anim.CrossFade(e.clip);
        else anim.Play(e.clip);
        // Restarts from zero instead of carrying the excess, so a frame passes one entry at most:
        // with a duration of 1 and time at 1.05, the next entry still gets its full duration.
        time = 0f;
    }
}
