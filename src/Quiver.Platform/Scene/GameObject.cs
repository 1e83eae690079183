/*
 * Holds one node of the scene tree and drives the lifecycle of its components as the node gains or
 * loses activity. A node is active only when it is in a scene and its own flag and those of its
 * ancestors are on. Changes to the flag, the parent or scene membership end in PropagateActivity,
 * which compares activity before and after and walks the subtree through Activate or Deactivate
 * only when it differs. Destruction takes two steps: MarkForDestroy flags the subtree and queues
 * its top, then DestroyNow takes it apart, children first.
 */
namespace Quiver.Platform;

/// <summary>A scene object: a name, tag, layer, activity flag, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> mComponents = new();
    private bool mActiveSelf = true;
    private int mLayer;
    private string mName;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";

    /// <summary>The loop whose scene holds this object; null while built detached.</summary>
    internal EngineLoop? Loop { get; private set; }

    /// <summary>True once the object belongs to a running scene (detached template copies are not).</summary>
    internal bool InScene { get; private set; }

    /// <summary>Makes an active root object in the current loop's scene.</summary>
    public GameObject(string name = "GameObject") : this(name, EngineLoop.Current ?? throw new InvalidOperationException(
        "no EngineLoop is running: create one before making scene objects"), attach: true)
    {
    }

    /// <summary>
    /// The transform goes first in the component list, ahead of anything added later. The loop may
    /// be null only when attach is false, since attaching registers the object as a scene root at
    /// once.
    /// </summary>
    internal GameObject(string name, EngineLoop? loop, bool attach)
    {
        mName = name;
        Loop = loop;
        transform = new Transform(this);
        mComponents.Add(transform);
        if (attach)
        {
            InScene = true;
            loop!.Scene.AddRoot(this);
        }
    }

    /// <summary>Makes a detached object for a template build; <see cref="AttachBuilt"/> puts it in the scene.</summary>
    internal static GameObject CreateDetached(string name, EngineLoop? loop) => new(name, loop, attach: false);

    public override string name
    {
        get => mName;
        set => mName = value ?? "";
    }

    public int layer
    {
        get => mLayer;
        set
        {
            // The cast turns negatives into large numbers, so one comparison rejects both ends: -1
            // becomes 4294967295, and 32 fails as well.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers run from 0 to 31");
            if (mLayer == value) return;
            mLayer = value;
            // colliders keep their layer where the physics pair filter reads it
            for (int i = 0; i < mComponents.Count; i++)
                if (mComponents[i] is Collider c) c.OnLayerChanged();
        }
    }

    public bool activeSelf => mActiveSelf;

    public bool activeInHierarchy
    {
        get
        {
            // The walk starts at this object's own transform, so one cleared flag anywhere up to
            // the root gives false. With all flags set the answer still rests on InScene, which
            // keeps detached builds inactive.
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.mActiveSelf) return false;
            return InScene;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (mActiveSelf == value) return;
        // Must be read before the flag changes, as PropagateActivity needs the old state. Under an
        // inactive parent both readings are false, so switching the flag there fires no hooks.
        bool was = activeInHierarchy;
        mActiveSelf = value;
        PropagateActivity(was);
    }

    /// <summary>Sets the activity flag without lifecycle calls; for building detached copies only.</summary>
    internal void SetActiveSelfRaw(bool value) => mActiveSelf = value;

    // --- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInternal(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("every object already has a Transform", nameof(type));
        // The type needs a public parameterless constructor; CreateInstance throws without one.
        return AddComponentInternal((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component made elsewhere (template builds); lifecycle runs when the object is live.</summary>
    internal Component AddComponentInternal(Component c)
    {
        // The owner is set before Awaken, so hooks can already reach gameObject and transform. On
        // an inactive or detached object the component is only listed, and Activate awakens it
        // later.
        c.AttachOwner(this);
        mComponents.Add(c);
        if (InScene && activeInHierarchy)
        {
            Loop!.Awaken(c);
        }
        return c;
    }

    internal void RemoveComponentInternal(Component c) => mComponents.Remove(c);

    internal IReadOnlyList<Component> ComponentsRaw => mComponents;

    /// <summary>
    /// Gives the first match in the order of adding, and T may be an interface. Components waiting
    /// for destruction are skipped, so they drop out of lookups before they leave the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyPending) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in mComponents)
            if (type.IsInstanceOfType(c) && !c.IsDestroyPending) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyPending) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the object's components of type T, allocating nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyPending) results.Add(t);
    }

    public bool TryGetComponent<T>(out T? c) where T : class => (c = GetComponent<T>()) is not null;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Detached objects report inactive whatever their flags say, so the InScene test lets a
        // search inside a build go on.
        if (!includeInactive && !activeInHierarchy && InScene) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.ChildList)
        {
            var go = child.gameObject;
            // A child that is switched off hides its whole branch. The search is depth first: a
            // match deep under the first child wins over one directly on the second.
            if (!includeInactive && !go.mActiveSelf) continue;
            var r = go.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Leaves the list uncleared so the recursion can add to it. Only own flags count, from the
    /// starting object down; its ancestors' activity plays no part.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !mActiveSelf) return;
        foreach (var c in mComponents)
            if (c is T t && !c.IsDestroyPending) list.Add(t);
        foreach (var child in transform.ChildList) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own match wins over an ancestor's; activity is not tested.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // --- finding ----------------------------------------------------------------------------

    /// <summary>Finds an active object by name, or by a slash-separated path from a root ("Mask Root/MASK").</summary>
    public static GameObject? Find(string nameOrPath) => EngineLoop.Current?.Scene.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => EngineLoop.Current?.Scene.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        EngineLoop.Current?.Scene.FindAllWithTag(tag) ?? Array.Empty<GameObject>();

    // --- hierarchy plumbing -----------------------------------------------------------------

    internal int SceneRootIndex() => Loop?.Scene.IndexOfRoot(this) ?? -1;

    internal void DetachFromSceneRoots()
    {
        if (InScene) Loop?.Scene.RemoveRoot(this);
    }

    internal void AttachToSceneRoots()
    {
        if (InScene) Loop?.Scene.AddRoot(this);
    }

    /// <summary>Called after a parent change: joins the new parent's scene state and fires activity changes.</summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        var p = transform.parent?.gameObject;
        // A detached object moved under a live parent takes over that parent's loop for its whole
        // subtree. This has to come before PropagateActivity, which would otherwise still see it
        // as inactive.
        if (p is not null && p.InScene != InScene)
        {
            if (p.InScene) { SetSceneRecursive(p.Loop!); }
        }
        PropagateActivity(wasActive);
    }

    /// <summary>
    /// Reaches inactive children too, so that they can be activated later, and fires no hooks
    /// itself.
    /// </summary>
    private void SetSceneRecursive(EngineLoop loop)
    {
        InScene = true;
        Loop = loop;
        foreach (var c in transform.ChildList) c.gameObject.SetSceneRecursive(loop);
    }

    /// <summary>Puts a detached build into the scene under <paramref name="parent"/> and runs creation hooks.</summary>
    internal void AttachBuilt(EngineLoop loop, Transform? parent, bool worldPositionStays)
    {
        SetSceneRecursive(loop);
        Loop = loop;
        if (parent is null) loop.Scene.AddRoot(this);
        else transform.SetParentWithoutActivation(parent, worldPositionStays);
        // Runs last, so Awake sees the object in its final place in the tree. The old state is
        // false because a detached build is never active.
        PropagateActivity(false);
    }

    private void PropagateActivity(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now == wasActive) return;
        if (now) Activate();
        else Deactivate();
    }

    /// <summary>
    /// Expects this object to be active in the hierarchy already; own components come before
    /// children, so a parent's Awake runs ahead of its children's.
    /// </summary>
    private void Activate()
    {
        var loop = Loop!;
        // snapshots, since Awake may add components or children; pooled, as pooled objects come and go every frame
        using (var comps = new PooledSnapshot<Component>(mComponents))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps.Items[i];
                if (c.IsDestroyed || c is Transform) continue;
                // A first activation awakens the component; later ones only bring OnEnable back in
                // line with the enabled flag.
                if (!c.Awoken) loop.Awaken(c);
                else c.RefreshEnabledState();
            }
        }
        using var children = new PooledSnapshot<Transform>(transform.ChildList);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children.Items[i];
            // An earlier hook may have switched off or moved a child since the snapshot, so both
            // are checked again.
            if (child.gameObject.mActiveSelf && child.parent == transform) child.gameObject.Activate();
        }
    }

    private void Deactivate()
    {
        using (var comps = new PooledSnapshot<Component>(mComponents))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps.Items[i];
                if (c is Transform || !c.Awoken) continue;
                // Activity is already false here, so this fires OnDisable if OnEnable had run.
                // Coroutines stop even for a component whose enabled flag was off.
                c.RefreshEnabledState();
                Loop?.Coroutines.StopAll(c);
            }
        }
        using var children = new PooledSnapshot<Transform>(transform.ChildList);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children.Items[i];
            // A child with its own flag off was inactive before, so its branch has nothing to
            // undo.
            if (child.gameObject.mActiveSelf) child.gameObject.Deactivate();
        }
    }

    internal override void MarkForDestroy()
    {
        IsDestroyPending = true;
        // Flags are set directly, because Component.MarkForDestroy throws for a Transform and
        // would queue each component separately.
        foreach (var c in mComponents) c.IsDestroyPending = true;
        foreach (var child in transform.ChildList) child.gameObject.MarkForDestroy();
        // Children see their parent already pending and stay out of the queue, so one entry covers
        // the subtree.
        if (transform.parent is null || !transform.parent.gameObject.IsDestroyPending) Loop?.QueueDestroy(this);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        // Works on copies, since each destroyed child or component removes itself from the list
        // being walked.
        foreach (var child in transform.Children.ToArray()) child.gameObject.DestroyNow();
        foreach (var c in mComponents.ToArray())
        {
            if (c is Transform) continue;
            c.DestroyNow();
        }
        IsDestroyed = true;
        transform.IsDestroyed = true;
        if (transform.parent is { } p) p.RemoveChildInternal(transform);
        else if (InScene) Loop?.Scene.RemoveRoot(this);
        // Cleared last, because the root removal above depends on it.
        InScene = false;
    }
}
