using Quiver.Platform;
using Animation = Quiver.Platform.Animation;

namespace Quiver;

/// <summary>Before the first frame: plays a clip picked at random, and/or starts the default clip at a random time.</summary>
[TemplateComponent]
public sealed class RandomAnimation : Component
{
    public bool playRandomClip = true;
    public string[] randomClipNames = Array.Empty<string>();
    public bool playRandomTime;

    protected override void Start()
    {
        var anim = GetComponent<Animation>();
        if (anim is null) return;
        if (playRandomClip && randomClipNames.Length > 0)
        {
            string name = randomClipNames[RandomUtil.instance.Int(0, randomClipNames.Length)];
            if (anim[name] is not null) anim.Play(name);
        }
        if (playRandomTime && anim.clip is { length: > 0f } c && anim[c.name] is { } s)
            s.normalizedTime = RandomUtil.instance.Float(0f, 1f);
    }
}
