/*
 * Lends the model another main texture while the effect is enabled. OnEnable finds the material
 * and saves its texture, SetTexture replaces it, and OnDisable writes the saved one back.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Swaps the main texture of the model's first skinned mesh; the old one comes back when disabled.</summary>
[TemplateComponent]
public sealed class TextureReplace : EnemyEffect
{
    public Texture? texture;

    private SkinnedMeshRenderer? mRenderer;
    private bool mSearched;
    private Material? material;
    private Texture? rawTexture;

    protected override void OnEnable()
    {
        if (!mSearched)
        {
            mRenderer = GetComponentInChildren<SkinnedMeshRenderer>(true);
            // Set even when nothing was found, so a model without a skinned mesh is searched only
            // once.
            mSearched = true;
        }
        if (mRenderer is null) return;
        material = mRenderer.material;
        // Read again at each enabling, so OnDisable restores what was there just before.
        rawTexture = material.mainTexture;
    }

    protected override void OnDisable()
    {
        if (material is not null) material.mainTexture = rawTexture;
    }

    public void SetTexture(Texture? tex)
    {
        texture = tex;
        if (material is not null) material.mainTexture = texture;
    }

    public Texture? GetTexture() => texture;

    public override void CopyFromEffect(EnemyEffect effect)
    {
        if (effect is TextureReplace other) SetTexture(other.texture);
    }
}
