using System.Numerics;

namespace Quiver.Platform;

/// <summary>A widget that draws a whole texture (or the part <see cref="uvRect"/> names) over its rectangle.</summary>
public sealed class UITexture : UIWidget
{
    private Texture2D? mTexture;
    private Vector4 mUvRect = new(0, 0, 1, 1);

    public Texture2D? texture
    {
        get => mTexture;
        set { if (mTexture != value) { mTexture = value; MarkAsChanged(); } }
    }

    public override Texture2D? mainTexture => mTexture;

    /// <summary>The texture rectangle drawn: x, y (bottom left) and width, height in texture coordinates.</summary>
    public Vector4 uvRect
    {
        get => mUvRect;
        set { if (mUvRect != value) { mUvRect = value; MarkAsChanged(); } }
    }

    public void MakePixelPerfect()
    {
        if (mTexture is null) return;
        width = mTexture.width;
        height = mTexture.height;
    }

    public override void OnFill(UIGeometry g)
    {
        if (mTexture is null) return;
        var r = drawingDimensions;
        g.AddQuad(r.X, r.Y, r.Z, r.W, mUvRect.X, mUvRect.Y, mUvRect.X + mUvRect.Z, mUvRect.Y + mUvRect.W, color);
    }
}
