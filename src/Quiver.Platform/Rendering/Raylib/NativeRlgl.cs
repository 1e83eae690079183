using System.Runtime.InteropServices;

namespace Quiver.Platform.RaylibBackend;

/// <summary>rlgl functions whose Raylib-cs binding takes the wrong arguments, bound here as raylib declares them.</summary>
internal static partial class NativeRlgl
{
    /// <summary>Copies a rectangle of the read framebuffer into the draw framebuffer (glBlitFramebuffer, nearest).</summary>
    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
