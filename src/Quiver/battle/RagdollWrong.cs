using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The stiff, big-headed look of a frozen zombie or of a ragdoll in a black hole: the joints' colliders go
/// off, the head pulses between 1.8 and 2 times its size and the jaw hangs to one side.
/// </summary>
[TemplateComponent]
public sealed class RagdollWrong : EnemyEffect
{
    private CharacterJoint[]? cjs;
    private Transform? head;
    private Transform? jaw;
    private Vector3 headPosition;
    private Vector3 jawPosition;

    internal Transform? Head => head;
    internal Transform? Jaw => jaw;

    protected override void OnEnable()
    {
        if (cjs is null)
        {
            cjs = GetComponentsInChildren<CharacterJoint>(true);
            FindHead(transform);
        }
        foreach (var cj in cjs) SetColliderEnabled(cj, false);
        if (head is not null)
        {
            headPosition = head.localScale;
            var pulse = UITweener.Begin<TweenScale>(head.gameObject, 0.5f);
            if (pulse is not null)
            {
                pulse.from = new Vector3(1.8f);
                pulse.to = new Vector3(2f);
                pulse.style = UITweener.Style.PingPong;
                pulse.method = UITweener.Method.EaseOut;
                pulse.ResetToBeginning();
            }
        }
        if (jaw is not null)
        {
            jawPosition = jaw.localPosition;
            float side = EngineRandom.Range(0f, 1f) < 0.5f ? -0.2f : 0.2f;
            jaw.position += new Vector3(side, -0.1f, 0f);
        }
    }

    protected override void OnDisable()
    {
        if (head is not null)
        {
            head.localScale = headPosition;
            // a disabled pulse writes nothing more, so the restored scale holds until the destroy lands
            if (head.gameObject.GetComponent<TweenScale>() is { } pulse)
            {
                pulse.enabled = false;
                Destroy(pulse);
            }
        }
        if (jaw is not null) jaw.localPosition = jawPosition;
        if (cjs is null) return;
        foreach (var cj in cjs) SetColliderEnabled(cj, true);
    }

    private static void SetColliderEnabled(CharacterJoint cj, bool on)
    {
        if (!Exists(cj)) return;
        if (cj.gameObject.GetComponent<Collider>() is { } c) c.enabled = on;
    }

    /// <summary>Depth first: the first child ending in "Head" and the first ending in "Jaw".</summary>
    private void FindHead(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (head is null && child.name.EndsWith("Head", StringComparison.Ordinal)) head = child;
            if (jaw is null && child.name.EndsWith("Jaw", StringComparison.Ordinal)) jaw = child;
            if (head is not null && jaw is not null) return;
            FindHead(child);
            if (head is not null && jaw is not null) return;
        }
    }
}
