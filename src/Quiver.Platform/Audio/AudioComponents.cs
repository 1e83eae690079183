namespace Quiver.Platform;

/// <summary>The audio components that templates may name.</summary>
public static class AudioComponents
{
    public static void RegisterAll(ComponentRegistry registry)
    {
        registry.Register<AudioSource>();
        registry.Register<AudioListener>();
    }
}
