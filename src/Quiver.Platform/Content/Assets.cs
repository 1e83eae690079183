using System.Text;

namespace Quiver.Platform;

/// <summary>Base of loaded content. Assets are shared by path and counted by the <see cref="ContentStore"/>.</summary>
public abstract class Asset
{
    /// <summary>The extension-less content path the asset was loaded from ("" for assets made at run time).</summary>
    public string path { get; internal set; } = "";
    public string name { get; set; } = "";

    /// <summary>Live users (renderers, audio sources, instances); the store unloads assets whose count is 0.</summary>
    public int UseCount { get; private set; }

    public void AddUse() => UseCount++;
    public void ReleaseUse() { if (UseCount > 0) UseCount--; }

    /// <summary>
    /// Drops the asset from the store's cache and tells native owners (renderer, audio) to free their copies.
    /// The managed data stays valid: a holder that uses the asset again gets it uploaded anew.
    /// </summary>
    internal void Unload()
    {
        Unloaded?.Invoke(this);
        OnUnload();
    }

    /// <summary>Raised when the store unloads the asset, so native owners can free their copies.</summary>
    public event Action<Asset>? Unloaded;

    protected virtual void OnUnload() { }
}

/// <summary>Raw bytes with a text view (tables, language files, any data file).</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(byte[] bytes) => this.bytes = bytes;
    public byte[] bytes { get; }
    public string text => Encoding.UTF8.GetString(bytes);
}

/// <summary>Shader source: one vertex and one fragment program in GLSL.</summary>
public sealed class Shader : Asset
{
    public Shader(string vertexSource, string fragmentSource)
    {
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }
    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>The content folder shaders are found in by name ("kva/pixel/HDRGlow" is "shaders/kva/pixel/HDRGlow.glsl").</summary>
    public const string Folder = "shaders/";

    /// <summary>False once the renderer failed to compile it.</summary>
    public bool isSupported { get; internal set; } = true;

    /// <summary>The shader of that name in the game's content; null when there is none.</summary>
    public static Shader? Find(string name) =>
        string.IsNullOrEmpty(name) ? null : Resources.Load<Shader>(Folder + name);
}

public enum TextureWrap { Repeat, Clamp }
public enum TextureFilter { Point, Bilinear }

/// <summary>An RGBA8 image kept on the CPU; the renderer uploads it on first use and again after <see cref="Apply"/>.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "textures need a positive size");
        this.width = width;
        this.height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel data must hold width * height * 4 bytes", nameof(rgba));
    }

    public int width { get; }
    public int height { get; }
    /// <summary>Rows from the top, four bytes a pixel.</summary>
    public byte[] Pixels { get; }
    public TextureWrap wrapMode { get; set; } = TextureWrap.Repeat;
    public TextureFilter filterMode { get; set; } = TextureFilter.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Revision { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        Pixels[i] = ToByte(c.r); Pixels[i + 1] = ToByte(c.g); Pixels[i + 2] = ToByte(c.b); Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void Apply() => Revision++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Decoded audio: interleaved 16-bit samples.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(short[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        Samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public short[] Samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public int samples => Samples.Length / channels;
    public float length => samples / (float)frequency;
}
