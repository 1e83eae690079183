/*
 * Fades an audio source between two volumes and switches the source on or off by how loud it is.
 * Begin also starts playback when the target volume is above 0.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the volume of the object's audio source; a source muted at the end of a fade-out is disabled.</summary>
[TemplateComponent]
public sealed class TweenVolume : UITweener
{
    public float from = 1f;
    public float to = 1f;

    private AudioSource? mSource;

    public AudioSource? audioSource => mSource ??= GetComponent<AudioSource>();

    public float value
    {
        get => audioSource?.volume ?? 0f;
        set
        {
            if (audioSource is { } s) s.volume = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = from * (1f - factor) + to * factor;
        // Tested at every update, not just the last: from 1 to 0, a factor of 0.995 gives 0.005
        // and disables the source.
        if (audioSource is { } s) s.enabled = s.volume > 0.01f;
    }

    public static TweenVolume? Begin(GameObject go, float duration, float targetVolume)
    {
        var c = Begin<TweenVolume>(go, duration);
        if (c is null) return null;
        c.from = c.value;
        c.to = targetVolume;
        // An earlier fade-out may have disabled the source, so it is enabled before Play; a target
        // of 0 leaves it as it is.
        if (targetVolume > 0f && c.audioSource is { } s)
        {
            s.enabled = true;
            s.Play();
        }
        return c;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
