using Quiver.Platform;

namespace Quiver;

/// <summary>A local stand-in for a platform service that moves on with the frames.</summary>
internal interface ILocalService
{
    /// <summary>Once at the end of every frame of the loop it joined, with the frame's unscaled time.</summary>
    void EndFrame(float unscaledDelta);
}

/// <summary>
/// Drives the local service stand-ins at the end of each frame (after the late update), so that whatever
/// they deliver reaches the game from outside any of its calls and is seen by the next frame's updates.
/// </summary>
internal sealed class LocalServicesSystem : EngineSystem
{
    private readonly List<ILocalService> mServices = new();

    /// <summary>Lets <paramref name="service"/> run with the current loop; nothing without one.</summary>
    public static void Join(ILocalService service)
    {
        var loop = EngineLoop.Current;
        if (loop is null) return;
        var system = loop.GetSystem<LocalServicesSystem>() ?? loop.AddSystem(new LocalServicesSystem());
        if (!system.mServices.Contains(service)) system.mServices.Add(service);
    }

    public override void EndFrame()
    {
        float dt = Loop.Time.unscaledDeltaTime;
        for (int i = 0; i < mServices.Count; i++) mServices[i].EndFrame(dt);
    }
}
