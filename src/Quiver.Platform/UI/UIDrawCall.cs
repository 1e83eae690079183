using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// One batched draw of a panel: the quads of consecutive widgets (in depth order) that share a texture,
/// as interleaved vertices (position xyz, uv, glyph flag, colour rgba, additive tint rgba). Text quads
/// sample the glyph atlas and batch with any texture. Buffers grow by doubling and are reused.
/// </summary>
public sealed class UIDrawCall
{
    public const int FloatsPerVertex = 14;

    internal readonly List<UIWidget> Members = new();
    internal float[] Data = new float[FloatsPerVertex * 64];
    internal bool Dirty = true;

    internal UIDrawCall(UIPanel panel) => this.panel = panel;

    public UIPanel panel { get; internal set; }

    /// <summary>The texture of the call's sprites and textures; null when it holds only text.</summary>
    public Texture? texture { get; internal set; }

    public int vertexCount { get; internal set; }
    public int quadCount => vertexCount / 4;

    /// <summary>The interleaved vertex data; <see cref="vertexCount"/> x <see cref="FloatsPerVertex"/> floats are valid.</summary>
    public ReadOnlySpan<float> vertices => Data.AsSpan(0, vertexCount * FloatsPerVertex);

    public Vector3 GetPosition(int v) { int i = v * FloatsPerVertex; return new Vector3(Data[i], Data[i + 1], Data[i + 2]); }
    public bool IsGlyph(int v) => Data[v * FloatsPerVertex + 5] > 0.5f;
    public Color GetColor(int v) { int i = v * FloatsPerVertex + 6; return new Color(Data[i], Data[i + 1], Data[i + 2], Data[i + 3]); }
    public Color GetAddColor(int v) { int i = v * FloatsPerVertex + 10; return new Color(Data[i], Data[i + 1], Data[i + 2], Data[i + 3]); }

    /// <summary>The widgets whose quads the call holds, in draw order.</summary>
    public IReadOnlyList<UIWidget> widgets => Members;

    /// <summary>An effect call: one hosted effect widget, kept although it holds no vertices.</summary>
    public bool isEffect { get; internal set; }

    /// <summary>The render queue the call takes in draw order (effects copy it into their material).</summary>
    public int renderQueue { get; internal set; }

    /// <summary>Whether the call clips, and its clip rectangle in world space: centre x, y and half sizes.</summary>
    public bool clipped { get; internal set; }
    public Vector4 clipRange { get; internal set; }
    /// <summary>The soft edge in world units along x and y.</summary>
    public Vector2 clipSoftness { get; internal set; }

    /// <summary>Drawn by a field camera (world-space root) rather than over the window.</summary>
    public bool worldSpace { get; internal set; }
    public UIRoot? root { get; internal set; }

    /// <summary>Bumped each time the vertex data is written, so the renderer uploads only what changed.</summary>
    public int revision { get; internal set; }

    internal void EnsureVertices(int n)
    {
        int need = n * FloatsPerVertex;
        if (Data.Length >= need) return;
        int len = Data.Length;
        while (len < need) len *= 2;
        Array.Resize(ref Data, len);
    }
}
