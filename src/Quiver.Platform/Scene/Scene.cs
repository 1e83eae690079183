/*
 * Holds an ordered list of root objects and searches the trees below them through each object's
 * transform, so no name index has to follow renames or re-parenting. A search by single name
 * recurses, while tag and component searches share one lazy walk. Both skip an inactive or
 * destroy-pending object with its whole subtree; a path search tests activity only on the object
 * it arrives at.
 */
namespace Quiver.Platform;

/// <summary>The root objects of the running scene, in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> mRoots = new();

    /// <summary>The content path of the scene template this scene was made from (<see cref="SceneManager"/>); "" when none.</summary>
    public string name { get; set; } = "";

    /// <summary>
    /// Hands out the live list, not a copy, so roots added or removed while a caller walks it shift
    /// its indices.
    /// </summary>
    public IReadOnlyList<GameObject> Roots => mRoots;

    internal void AddRoot(GameObject go)
    {
        // A root added twice keeps its first position.
        if (!mRoots.Contains(go)) mRoots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => mRoots.Remove(go);
    internal int IndexOfRoot(GameObject go) => mRoots.IndexOf(go);

    /// <summary>An active object by name anywhere in the scene, or by a path whose first name is a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            // A leading slash is dropped but still selects this branch, so "/Door" matches only a
            // root, while "Door" matches at any depth.
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            foreach (var r in mRoots)
            {
                // Roots may share a name, so when the path fails under one, the next is tried.
                if (r.name != first || !EngineObject.Exists(r)) continue;
                var t = slash < 0 ? r.transform : r.transform.Find(path[(slash + 1)..]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var r in mRoots)
        {
            var hit = FindIn(r, nameOrPath);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeSelf || go.IsDestroyPending) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.ChildList)
        {
            var hit = FindIn(c.gameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllActive())
            if (go.tag == tag) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in AllActive())
            if (go.tag == tag) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Every active object, depth first.</summary>
    public IEnumerable<GameObject> AllActive()
    {
        // Pushing in reverse makes the stack pop in list order: roots A (with child A1) and B come
        // out as A, A1, B. Children are read when the caller asks for the next object, so changes
        // made to them before that are seen.
        var stack = new Stack<GameObject>();
        for (int i = mRoots.Count - 1; i >= 0; i--) stack.Push(mRoots[i]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (!go.activeSelf || go.IsDestroyPending) continue;
            yield return go;
            for (int i = go.transform.childCount - 1; i >= 0; i--) stack.Push(go.transform.GetChild(i).gameObject);
        }
    }

    /// <summary>All components of a type on active objects.</summary>
    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in AllActive())
            foreach (var c in go.ComponentsRaw)
                if (c is T t && !c.IsDestroyPending && c.enabled) list.Add(t);
        return list.ToArray();
    }
}
