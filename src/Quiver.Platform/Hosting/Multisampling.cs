using System.Runtime.InteropServices;

namespace Quiver.Platform;

/// <summary>Whether the window draws with 4x multisampling.</summary>
public enum Multisampling
{
    /// <summary>On, except under a software GL renderer, where it costs a large share of the frame.</summary>
    Auto,
    On,
    Off,
}

/// <summary>The multisampling choice, from the setting and the GL renderer string.</summary>
public static class MultisamplingChoice
{
    // Mesa's and others' CPU rasterisers name themselves in GL_RENDERER
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "swiftshader", "gdi generic"];

    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Whether to multisample; an unknown renderer (null) counts as hardware.</summary>
    public static bool Enabled(Multisampling setting, string? renderer) => setting switch
    {
        Multisampling.On => true,
        Multisampling.Off => false,
        _ => !IsSoftware(renderer),
    };

    private const uint GlRenderer = 0x1F01;
    private delegate IntPtr GetString(uint name);

    /// <summary>The current context's GL_RENDERER, or null where it cannot be read.</summary>
    internal static string? CurrentRenderer()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
                var text = Marshal.GetDelegateForFunctionPointer<GetString>(fn)(GlRenderer);
                if (text != IntPtr.Zero) return Marshal.PtrToStringUTF8(text);
            }
            catch (Exception) { }
        }
        return null;
    }
}
