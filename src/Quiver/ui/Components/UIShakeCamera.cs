/*
 * Update accumulates time until delay is reached, starts one shake on each camera in
 * UICamera.list, then clears mEnabled so later frames do nothing.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Shakes every UI camera once after a delay; again on each enable with <see cref="resetWhenActiveAgain"/>.</summary>
[TemplateComponent]
public sealed class UIShakeCamera : Component
{
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 0.3f;
    public Vector3 mag1 = new(0f, 5f, 0f);
    public Vector3 mag2 = Vector3.Zero;
    public float shakeFrequency = 0.03f;
    public bool resetWhenActiveAgain;

    private float mTimer;
    private bool mEnabled = true;

    protected override void OnEnable()
    {
        // Without the flag a finished shake stays finished, and a delay cut short by disabling
        // goes on from the time already counted.
        if (!resetWhenActiveAgain) return;
        mEnabled = true;
        mTimer = 0f;
    }

    protected override void Update()
    {
        if (!mEnabled) return;
        mTimer += ignoreTimeScale ? GameTime.realDeltaTime : GameTime.deltaTime;
        if (mTimer < delay) return;
        foreach (var cam in UICamera.list) ShakeUtil.Shake(cam.gameObject, duration, mag1, mag2, shakeFrequency, true);
        mEnabled = false;
    }
}
