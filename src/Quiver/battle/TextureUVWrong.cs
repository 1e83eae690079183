/*
 * Moves the main texture's offset a little each frame while the effect is enabled. OnEnable finds
 * the material and saves its offset, Update adds to it, and OnDisable writes the saved offset
 * back; without a skinned mesh nothing happens.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Scrolls the main texture of the model's first skinned mesh; the offset comes back when disabled.</summary>
[TemplateComponent]
public sealed class TextureUVWrong : EnemyEffect
{
    public Vector2 uvScrollSpeed = new(0f, 0.5f);

    private SkinnedMeshRenderer? mRenderer;
    private bool mSearched;
    private Material? material;
    private Vector2 rawTexOffset;

    protected override void OnEnable()
    {
        if (!mSearched)
        {
            mRenderer = GetComponentInChildren<SkinnedMeshRenderer>(true);
            mSearched = true;
        }
        if (mRenderer is null) return;
        material = mRenderer.material;
        rawTexOffset = material.mainTextureOffset;
    }

    protected override void Update()
    {
        if (material is null) return;
        // Scaled by frame time: at the default speed a 0.1 s frame adds 0.05 to the y offset.
        material.mainTextureOffset += uvScrollSpeed * GameTime.deltaTime;
    }

    protected override void OnDisable()
    {
        if (material is not null) material.mainTextureOffset = rawTexOffset;
    }

    public Material? GetMaterial() => material;

    public override void CopyFromEffect(EnemyEffect effect)
    {
        // Takes over the other effect's current offset, so the scroll goes on from the same place;
        // both need their material by then.
        if (effect is TextureUVWrong other && material is not null && other.material is not null)
            material.mainTextureOffset = other.material.mainTextureOffset;
    }
}
