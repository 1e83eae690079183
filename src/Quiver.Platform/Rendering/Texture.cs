namespace Quiver.Platform;

/// <summary>Anything a material can sample: a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.</summary>
public abstract class Texture : Asset
{
}
