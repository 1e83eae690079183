using Quiver.Platform;

namespace Quiver;

/// <summary>The developer tools' component types that templates may name.</summary>
public static class DebugComponents
{
    public static void RegisterAll(ComponentRegistry registry)
    {
        registry.Register<CheatWidgetHandler>();
        registry.Register<TestAnimation>();
        registry.Register<TestDromelka>();
        registry.Register<GizmosCircle>();
        registry.Register<BezierLineCheck>();
    }
}
