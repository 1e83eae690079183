namespace Quiver.Platform;

/// <summary>
/// A service the loop drives at fixed points of the frame (physics, animation, audio, rendering).
/// Order of a frame: input poll, starts, fixed steps (<see cref="Simulate"/>, fixed-step calls,
/// <see cref="AfterFixedStep"/>), update, coroutines, <see cref="Animate"/>, late update,
/// end-of-frame destroys, <see cref="EndFrame"/>, <see cref="Render"/>.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    public EngineLoop Loop { get; private set; } = null!;

    internal void Attach(EngineLoop loop)
    {
        Loop = loop;
        OnAttached();
    }

    protected virtual void OnAttached() { }
    public virtual void BeginFrame() { }
    public virtual void Simulate(float fixedDelta) { }
    public virtual void AfterFixedStep() { }
    public virtual void Animate(float deltaTime) { }
    public virtual void EndFrame() { }
    public virtual void Render() { }
    public virtual void Dispose() => GC.SuppressFinalize(this);
}
