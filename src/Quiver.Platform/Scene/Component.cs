using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quiver.Platform;

/// <summary>
/// Base of every component. Lifecycle: <see cref="Awake"/> runs synchronously inside the add or
/// instantiate call (once the object is active), <see cref="OnEnable"/>/<see cref="OnDisable"/> follow the
/// enabled flag and the hierarchy's activity, <see cref="Start"/> runs once before the first update of a
/// later phase, never inside the creating call, and <see cref="OnDestroy"/> runs at the end of the frame
/// that asked for the destruction.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? mGameObject;
    // the owner's transform, kept so hot paths skip the owner
    private Transform? mTransform;
    private bool mEnabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnableFired;
    internal readonly PhaseMask Phases;

    protected Component() => Phases = PhaseMask.Of(GetType());

    public GameObject gameObject => mGameObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object");
    public Transform transform => mTransform ?? gameObject.transform;

    public override string name
    {
        get => mGameObject?.name ?? "";
        set { if (mGameObject is not null) mGameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Enabled components receive updates while their object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => mEnabled;
        set
        {
            if (mEnabled == value) return;
            mEnabled = value;
            if (mGameObject is { InScene: true, activeInHierarchy: true } && Awoken) RefreshEnabledState();
        }
    }

    public bool isActiveAndEnabled => mEnabled && mGameObject is { activeInHierarchy: true } && Awoken && !IsDestroyPending;

    internal void AttachOwner(GameObject owner)
    {
        mGameObject = owner;
        // a transform attaches while its owner is still being made, before the owner holds it
        mTransform = this as Transform ?? owner.transform;
    }

    internal EngineLoop? Loop => mGameObject?.Loop;

    // --- lifecycle hooks -------------------------------------------------------------------

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called after the fixed step in which this object's collider started touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called after the fixed step in which a trigger and this object's collider (or this trigger and another) met.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    // --- component lookups ------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool TryGetComponent<T>(out T? c) where T : class => (c = GetComponent<T>()) is not null;

    // --- coroutines -------------------------------------------------------------------------

    /// <summary>Runs the routine at once up to its first yield, then resumes it after each update phase.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var loop = Loop ?? throw new InvalidOperationException("coroutines need a running EngineLoop");
        var co = new Coroutine(this, routine);
        loop.Coroutines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co is not null) co.Stop();
    }

    public void StopAllCoroutines() => Loop?.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless stopped or destroyed first.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeRoutine(action, seconds));

    private static IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    // --- internal lifecycle driving ---------------------------------------------------------

    internal void RefreshEnabledState()
    {
        bool shouldBeEnabled = mEnabled && mGameObject is { activeInHierarchy: true, InScene: true } && Awoken && !IsDestroyed;
        if (shouldBeEnabled == EnableFired) return;
        EnableFired = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            try { OnEnable(); }
            catch (Exception e) { EngineLog.Fault(e, this, nameof(OnEnable)); }
            if (!Started && !StartQueued) Loop?.QueueStart(this);
        }
        else
        {
            try { OnDisable(); }
            catch (Exception e) { EngineLog.Fault(e, this, nameof(OnDisable)); }
        }
    }

    internal override void MarkForDestroy()
    {
        if (this is Transform) throw new InvalidOperationException("a Transform cannot be destroyed; destroy its GameObject");
        IsDestroyPending = true;
        mGameObject?.Loop?.QueueDestroy(this);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (EnableFired)
        {
            EnableFired = false;
            try { OnDisable(); }
            catch (Exception e) { EngineLog.Fault(e, this, nameof(OnDisable)); }
        }
        Loop?.Coroutines.StopAll(this);
        if (Awoken)
        {
            try { OnDestroy(); }
            catch (Exception e) { EngineLog.Fault(e, this, nameof(OnDestroy)); }
        }
        IsDestroyed = true;
        mGameObject?.RemoveComponentInternal(this);
    }
}

/// <summary>Which per-frame hooks a component type overrides, so the loop calls only those.</summary>
internal readonly struct PhaseMask
{
    public readonly bool Update, LateUpdate, FixedUpdate;

    private PhaseMask(bool u, bool l, bool f) { Update = u; LateUpdate = l; FixedUpdate = f; }

    private static readonly ConcurrentDictionary<Type, PhaseMask> Cache = new();

    public static PhaseMask Of(Type t) => Cache.GetOrAdd(t, static type => new PhaseMask(
        Overrides(type, nameof(Component.Update)),
        Overrides(type, nameof(Component.LateUpdate)),
        Overrides(type, nameof(Component.FixedUpdate))));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
