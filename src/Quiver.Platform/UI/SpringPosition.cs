using System.Numerics;

namespace Quiver.Platform;

/// <summary>Springs its object's local position to <see cref="target"/>, then switches itself off.</summary>
[TemplateComponent]
public sealed class SpringPosition : Component
{
    public Vector3 target;
    public float strength = 10f;
    public bool ignoreTimeScale;
    /// <summary>Lets the scroll view above follow the move (its bounds are measured afresh on every read).</summary>
    public bool updateScrollView;
    public Action? onFinished;

    /// <summary>Starts (or retargets) the spring on <paramref name="go"/>.</summary>
    public static SpringPosition Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<SpringPosition>() ?? go.AddComponent<SpringPosition>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.enabled = true;
        return sp;
    }

    protected internal override void Update()
    {
        float dt = ignoreTimeScale ? MathF.Min(Time.unscaledDeltaTime, 0.1f) : Time.deltaTime;
        var t = transform;
        var p = t.localPosition;
        p = Vector3.Lerp(p, target, 1f - MathF.Exp(-strength * dt));
        if ((p - target).LengthSquared() < 0.0001f)
        {
            t.localPosition = target;
            enabled = false;
            onFinished?.Invoke();
            return;
        }
        t.localPosition = p;
    }
}
