using System.Collections;
using Quiver.Platform;

namespace Quiver;

/// <summary>Asks the engine, a frame after the request, to release every asset nothing references any more.</summary>
[TemplateComponent]
public sealed class ResourceUnload : Component
{
    public enum State { Done = 0, Progress = 1 }

    public static ResourceUnload? instance { get => GameRoot.Current.Get<ResourceUnload>(); private set => GameRoot.Current.Set(value); }

    public State state = State.Done;

    /// <summary>Starts the engine's release of unreferenced assets; the default runs it at once and reports done.</summary>
    internal static Func<AsyncOperation> StartRelease
    {
        get => GameRoot.Current.Get<ReleaseStarter>()?.Start ?? DefaultStartRelease;
        set => GameRoot.Current.Set(new ReleaseStarter(value));
    }

    private static readonly Func<AsyncOperation> DefaultStartRelease = static () =>
    {
        Resources.UnloadUnusedAssets();
        var op = new AsyncOperation();
        op.Complete();
        return op;
    };

    // the current game's starter (GameRoot)
    private sealed record ReleaseStarter(Func<AsyncOperation> Start);

    protected override void Awake() => instance = this;

    protected override void OnDestroy() => instance = null;

    /// <summary>Starts one release run; a request during a run is dropped.</summary>
    public void ReleaseUnusedResource()
    {
        if (state == State.Progress) return;
        state = State.Progress;
        StartCoroutine(Release());
    }

    public bool IsDone() => state == State.Done;

    private IEnumerator Release()
    {
        yield return null;
        var op = StartRelease();
        while (!op.isDone) yield return null;
        state = State.Done;
    }
}
