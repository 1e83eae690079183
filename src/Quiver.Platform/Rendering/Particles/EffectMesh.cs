using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// The dynamic mesh a particle system or trail rebuilds every frame, drawn by an ordinary
/// <see cref="MeshFilter"/> + <see cref="MeshRenderer"/> pair. The pair sits on the owner's object when
/// that object draws nothing else, otherwise on a child made for it (kept on the owner's layer).
/// Vertices are written in the drawing object's local space.
/// </summary>
internal sealed class EffectMesh
{
    private readonly Component mOwner;
    private readonly GameObject? mChild;

    private EffectMesh(Component owner, MeshFilter filter, MeshRenderer renderer, GameObject? child, string name)
    {
        mOwner = owner;
        Filter = filter;
        Renderer = renderer;
        mChild = child;
        Mesh = new Mesh { name = name };
        Mesh.MarkDynamic();
        filter.sharedMesh = Mesh;
        renderer.enabled = false;
    }

    public Mesh Mesh { get; }
    public MeshFilter Filter { get; }
    public MeshRenderer Renderer { get; }

    /// <summary>The transform the vertices are relative to.</summary>
    public Transform Space => mChild?.transform ?? mOwner.transform;

    public static EffectMesh Create(Component owner, string name, Material material)
    {
        var go = owner.gameObject;
        GameObject host = go;
        GameObject? child = null;
        if (go.GetComponent<MeshFilter>() is not null || go.GetComponent<MeshRenderer>() is not null)
        {
            child = new GameObject(name) { layer = go.layer };
            child.transform.SetParent(go.transform, false);
            host = child;
        }
        var filter = host.AddComponent<MeshFilter>();
        var renderer = host.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return new EffectMesh(owner, filter, renderer, child, name);
    }

    /// <summary>Shows or hides the mesh; an empty effect costs no draw call.</summary>
    public void Show(bool visible)
    {
        if (mChild is not null && mChild.layer != mOwner.gameObject.layer) mChild.layer = mOwner.gameObject.layer;
        if (Renderer.IsDestroyed) return;
        if (Renderer.enabled != visible) Renderer.enabled = visible;
    }

    /// <summary>The camera the geometry faces: the main one, else none (the effect faces -z).</summary>
    public static void ViewOf(out Vector3 position, out Quaternion rotation)
    {
        var cam = Camera.main;
        if (cam is null)
        {
            position = new Vector3(0f, 0f, -1e4f);
            rotation = Quaternion.Identity;
            return;
        }
        var t = cam.transform;
        position = t.position;
        rotation = t.rotation;
    }

    /// <summary>Frees the GPU copy and the parts made for the owner.</summary>
    public void Release()
    {
        Mesh.Unload();
        if (mChild is not null) EngineObject.Destroy(mChild);
        else
        {
            if (!Renderer.IsDestroyed) EngineObject.Destroy(Renderer);
            if (!Filter.IsDestroyed) EngineObject.Destroy(Filter);
        }
    }
}

/// <summary>Default materials of particles and trails: unlit and blended, drawn after the opaque objects.</summary>
internal static class EffectMaterials
{
    public static readonly Material Particle = new() { name = "Default-Particle", unlit = true, renderQueue = 3000, mainTexture = TextureGen.SoftDot(32) };
    public static readonly Material Trail = new() { name = "Default-Trail", unlit = true, renderQueue = 3000 };
}
