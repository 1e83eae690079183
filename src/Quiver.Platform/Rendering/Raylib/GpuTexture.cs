/*
 * Keeps one GL texture in step with a Texture2D's pixels, four bytes each. Upload flips the rows
 * into a shared static buffer, overwrites the existing texture if the size is unchanged or
 * replaces it otherwise, then sets wrapping and filtering. Because the buffer is shared, uploads
 * must not overlap on different threads.
 */
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>A <see cref="Texture2D"/> uploaded to the GPU; re-uploaded when its revision moves.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    private const int GlWrapS = 0x2802, GlWrapT = 0x2803, GlMagFilter = 0x2800, GlMinFilter = 0x2801;
    private const int GlRepeat = 0x2901, GlClampToEdge = 0x812F, GlNearest = 0x2600, GlLinear = 0x2601;

    public uint Id { get; private set; }
    public int Revision { get; private set; } = -1;
    private int mWidth, mHeight;

    private static byte[] sFlipped = Array.Empty<byte>();

    public void Upload(Texture2D tex)
    {
        Revision = tex.Revision;
        // Texture2D rows run from the top; GL's first row is the bottom one (v = 0)
        int row = tex.width * 4, size = row * tex.height;
        if (sFlipped.Length < size) sFlipped = new byte[size];
        // With a height of 4, row 0 goes to row 3 and row 3 to row 0.
        for (int y = 0; y < tex.height; y++) Buffer.BlockCopy(tex.Pixels, y * row, sFlipped, (tex.height - 1 - y) * row, row);
        fixed (byte* p = sFlipped)
        {
            if (Id != 0 && mWidth == tex.width && mHeight == tex.height)
            {
                Rlgl.UpdateTexture(Id, 0, 0, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                Dispose();
                Id = Rlgl.LoadTexture(p, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, 1);
                mWidth = tex.width;
                mHeight = tex.height;
            }
        }
        // Wrap and filter are applied only during an upload, so a change to them reaches GL with
        // the next one. One mip level is loaded, so the minifying filter needs no mipmap mode.
        int wrap = tex.wrapMode == TextureWrap.Repeat ? GlRepeat : GlClampToEdge;
        int filter = tex.filterMode == TextureFilter.Point ? GlNearest : GlLinear;
        Rlgl.TextureParameters(Id, GlWrapS, wrap);
        Rlgl.TextureParameters(Id, GlWrapT, wrap);
        Rlgl.TextureParameters(Id, GlMagFilter, filter);
        Rlgl.TextureParameters(Id, GlMinFilter, filter);
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadTexture(Id);
        Id = 0;
    }
}
