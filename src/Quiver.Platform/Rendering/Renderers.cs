namespace Quiver.Platform;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
[TemplateComponent]
public sealed class MeshFilter : Component
{
    private Mesh? mMesh;

    public Mesh? sharedMesh
    {
        get => mMesh;
        set => mMesh = value;
    }

    /// <summary>The same mesh as <see cref="sharedMesh"/>; edits show on every object that shares it.</summary>
    public Mesh? mesh
    {
        get => mMesh;
        set => mMesh = value;
    }

    private PrimitiveType mPrimitive;

    /// <summary>Sets the mesh to a shared primitive.</summary>
    public void SetPrimitive(PrimitiveType type)
    {
        mPrimitive = type;
        mMesh = Primitives.Get(type);
    }

    /// <summary>The primitive last set; setting it (also from a template) puts that shared primitive in place.</summary>
    public PrimitiveType primitive
    {
        get => mPrimitive;
        set => SetPrimitive(value);
    }
}

/// <summary>Something the cameras draw. Registered with the loop's <see cref="RenderSystem"/> while enabled.</summary>
public abstract class Renderer : Component
{
    private Material? mShared;
    private Material? mInstance;

    /// <summary>Drawn by the widget toolkit at its widget's place in a panel (an effect widget hosts it), not by the cameras.</summary>
    public bool hostedByUI { get; set; }

    /// <summary>The material as set, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => mShared;
        set
        {
            mShared = value;
            mInstance = null;
        }
    }

    /// <summary>This renderer's own material: copied from the shared one on first use, then kept.</summary>
    public Material material
    {
        get
        {
            if (mInstance is null)
            {
                mInstance = mShared is null ? new Material() : new Material(mShared);
                mShared = mInstance;
            }
            return mInstance;
        }
        set
        {
            mShared = value;
            mInstance = value;
        }
    }

    /// <summary>The material's colour; setting it gives this renderer its own material.</summary>
    public Color color
    {
        get => mShared?.color ?? Color.white;
        set => material.color = value;
    }

    /// <summary>The material's main texture; setting it gives this renderer its own material.</summary>
    public Texture? mainTexture
    {
        get => mShared?.mainTexture;
        set => material.mainTexture = value;
    }

    /// <summary>The material's main texture offset; setting it gives this renderer its own material.</summary>
    public System.Numerics.Vector2 mainTextureOffset
    {
        get => mShared?.mainTextureOffset ?? default;
        set => material.mainTextureOffset = value;
    }

    /// <summary>The material's main texture scale (tiling); setting it gives this renderer its own material.</summary>
    public System.Numerics.Vector2 mainTextureScale
    {
        get => mShared?.mainTextureScale ?? System.Numerics.Vector2.One;
        set => material.mainTextureScale = value;
    }

    /// <summary>The lightmap (in <see cref="LightmapSettings.lightmaps"/>) lighting this renderer; -1 none.</summary>
    public int lightmapIndex { get; set; } = -1;

    /// <summary>Where the renderer's texture coordinates fall in its lightmap: scale x, scale y, offset x, offset y.</summary>
    public System.Numerics.Vector4 lightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    /// <summary>Whether the material is this renderer's own copy.</summary>
    public bool HasMaterialInstance => mInstance is not null;

    protected internal override void OnEnable() => RenderSystem.Of(this)?.Add(this);
    protected internal override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}

/// <summary>Draws the sibling <see cref="MeshFilter"/>'s mesh with the lit shader.</summary>
[TemplateComponent]
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? mFilter;

    public Mesh? Mesh
    {
        get
        {
            if (mFilter is null || mFilter.IsDestroyed) mFilter = GetComponent<MeshFilter>();
            return mFilter?.sharedMesh;
        }
    }
}

/// <summary>
/// A renderer that carries its own mesh, as figures built on a bone tree do. The parts of our figures are
/// rigid, so the mesh is drawn at this object's transform without per-vertex skinning.
/// </summary>
[TemplateComponent]
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh { get; set; }

    /// <summary>Sets the mesh to a shared primitive (also from a template).</summary>
    public PrimitiveType primitive
    {
        get => mPrimitive;
        set
        {
            mPrimitive = value;
            sharedMesh = Primitives.Get(value);
        }
    }

    private PrimitiveType mPrimitive;
}
