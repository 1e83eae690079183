using System.Numerics;

namespace Quiver.Platform.Tests.Animation;

/// <summary>Records the animation events and late updates its object receives, in order.</summary>
internal sealed class EventRecorder : Component
{
    public readonly List<string> Log = new();
    public Func<Transform, string>? Probe;

    private void OnShake(float value) => Log.Add($"OnShake({value})");
    public void Step(int n) => Log.Add($"Step({n})");
    private void Mark(string s) => Log.Add($"Mark({s})");
    private void Tick() => Log.Add("Tick");
    protected internal override void LateUpdate() { if (Probe is not null) Log.Add("Late " + Probe(transform)); }
}

internal static class AnimTestKit
{
    /// <summary>A clip that moves child "Arm" along x from 0 to <paramref name="to"/> over one second.</summary>
    public static AnimationClip Slide(string name, float to, float length = 1f, WrapMode wrap = WrapMode.Default, string path = "Arm")
    {
        var clip = new AnimationClip(name) { wrapMode = wrap };
        clip.SetCurve(path, typeof(Transform), "localPosition.x", AnimationCurve.Linear((0f, 0f), (length, to)));
        return clip;
    }

    public static (GameObject root, Transform arm) Figure()
    {
        var root = new GameObject("Figure");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(root.transform, false);
        return (root, arm.transform);
    }

    public static Vector3 Pos(Transform t) => t.localPosition;
}

/// <summary>Tests that swap the process-wide <see cref="EngineLog.Sink"/> run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineLogCollection
{
    public const string Name = "EngineLog capture";
}
