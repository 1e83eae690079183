using System.Numerics;

namespace Quiver.Content.Atlas;

internal enum StrokeAlign { Outside, Center, Inside }

internal sealed record Stroke(float Width, Paint Paint, StrokeAlign Align);

/// <summary>A soft copy of the layer's shape under it: offset, grown by Spread, blurred over Blur.</summary>
internal sealed record Shadow(Vector2 Offset, float Blur, float Spread, Vector4 Color);

/// <summary>Light along the upper inside edge and dark along the lower one, fading over Width.</summary>
internal sealed record Bevel(float Width, Vector4 Light, Vector4 Dark);

/// <summary>
/// One drawing step of a sprite: a shape (union of shapes minus cut shapes) painted with fill, stroke, shadow
/// and bevel; or a group of layers (inline or another sprite's) placed by a transform.
/// </summary>
internal sealed class Layer
{
    public List<Shape> Shapes = new();
    public List<Shape> Cuts = new();
    public Paint? Fill;
    public Stroke? Stroke;
    public Shadow? Shadow;
    public Bevel? Bevel;
    /// <summary>Edge softness in pixels (1 = plain anti-aliasing).</summary>
    public float Soft = 1f;
    /// <summary>Drawn only where the last unclipped layer before it is.</summary>
    public bool Clip;
    public float Opacity = 1f;

    // group: children drawn in the child space, p_child = Pivot + R(-Rotate)(p - Translate - Pivot) / Scale
    public List<Layer>? Children;
    public string? UseName;
    /// <summary>The [x, y, w, h] box a used sprite is fitted into.</summary>
    public float[]? UseBox;
    public Vector2 Translate;
    public Vector2 Pivot;
    public float Rotate;
    public float Scale = 1f;

    public bool IsGroup => Children is not null || UseName is not null;

    public float Distance(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (var s in Shapes) d = MathF.Min(d, s.Distance(p));
        foreach (var c in Cuts) d = MathF.Max(d, -c.Distance(p));
        return d;
    }

    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in Shapes)
        {
            var (a, b) = s.Bounds();
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        return (min, max);
    }

    public Vector2 ToChild(Vector2 p)
    {
        var q = p - Translate - Pivot;
        if (Rotate != 0) q = Shape.Turn(q, -Rotate);
        return Pivot + q / Scale;
    }
}
