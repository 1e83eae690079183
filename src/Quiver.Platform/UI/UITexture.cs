using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// A widget that draws a whole texture (or the part <see cref="uvRect"/> names) over its rectangle: an image
/// or a render target a camera draws into.
/// </summary>
[TemplateComponent]
public sealed class UITexture : UIWidget
{
    private Texture? mTexture;
    private Vector4 mUvRect = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => mTexture;
        set { if (mTexture != value) { mTexture = value; MarkAsChanged(); } }
    }

    public override Texture? mainTexture => mTexture;

    /// <summary>The texture rectangle drawn: x, y (bottom left) and width, height in texture coordinates.</summary>
    public Vector4 uvRect
    {
        get => mUvRect;
        set { if (mUvRect != value) { mUvRect = value; MarkAsChanged(); } }
    }

    public void MakePixelPerfect()
    {
        switch (mTexture)
        {
            case Texture2D t:
                width = t.width;
                height = t.height;
                break;
            case RenderTexture rt:
                width = rt.width;
                height = rt.height;
                break;
        }
    }

    public override void OnFill(UIGeometry g)
    {
        if (mTexture is null) return;
        var r = drawingDimensions;
        g.AddQuad(r.X, r.Y, r.Z, r.W, mUvRect.X, mUvRect.Y, mUvRect.X + mUvRect.Z, mUvRect.Y + mUvRect.W, color);
    }
}
