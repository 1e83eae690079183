/*
 * Registers the renderer's component types with a registry; a new component must be added to this
 * list before templates can name it, unless it is registered elsewhere.
 */
namespace Quiver.Platform;

/// <summary>The renderer's components that templates may name.</summary>
public static class RenderComponents
{
    public static void RegisterAll(ComponentRegistry registry)
    {
        registry.Register<Camera>();
        registry.Register<Light>();
        registry.Register<MeshFilter>();
        registry.Register<MeshRenderer>();
        registry.Register<SkinnedMeshRenderer>();
        registry.Register<ScreenText>();
        registry.Register<ParticleSystem>();
        registry.Register<TrailRenderer>();
        registry.Register<SceneRenderSettings>();
    }
}
