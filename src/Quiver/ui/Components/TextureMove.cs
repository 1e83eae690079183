/*
 * While isPlay is set, adds value to a horizontal UV offset per second of scaled time and writes
 * it to the texture; Stop keeps the offset, so Play resumes from there.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Scrolls a texture widget sideways on scaled time while playing.</summary>
[TemplateComponent]
public sealed class TextureMove : Component
{
    public UITexture? player2bg;
    public float value = 0.05f;
    public float offset_x;
    public bool isPlay;

    public void Play() => isPlay = true;
    public void Stop() => isPlay = false;

    protected override void Update()
    {
        if (!isPlay) return;
        offset_x += Time.deltaTime * value;
        if (player2bg is not null) UIHelper.SetUVRect(player2bg, offset_x, 0f, 1f, 1f);
    }
}
