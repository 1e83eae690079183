namespace Quiver.Platform;

/// <summary>The ears of the scene. Sound is heard while at least one listener is enabled.</summary>
[TemplateComponent]
public sealed class AudioListener : Component
{
    private AudioSystem? mCounted;

    /// <summary>Overall volume, 0 to 1.</summary>
    public static float volume
    {
        get => EngineState.Current.ListenerVolume;
        set => EngineState.Current.ListenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    protected internal override void OnEnable()
    {
        mCounted = Loop?.GetSystem<AudioSystem>();
        mCounted?.ListenerEnabled(true);
    }

    protected internal override void OnDisable()
    {
        mCounted?.ListenerEnabled(false);
        mCounted = null;
    }
}
