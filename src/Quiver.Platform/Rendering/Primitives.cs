using System.Numerics;

namespace Quiver.Platform;

public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Cone, Plane }

/// <summary>
/// Builders for the primitive meshes: a unit cube, a sphere of diameter 1, a capsule and a cylinder
/// 2 high with radius 0.5, a cone 1 high with base radius 0.5, and a 10 x 10 plane facing up.
/// Each is centred on the origin.
/// </summary>
public static class Primitives
{
    /// <summary>How many meshes of decreasing detail each primitive has; the cube and plane have one.</summary>
    public const int DetailLevels = 3;

    /// <summary>Segments round the curved primitives at each level, finest first.</summary>
    private static readonly int[] Slices = { 24, 16, 10 };
    /// <summary>Rows of quads per half sphere (a capsule's cap, half the sphere) at each level.</summary>
    private static readonly int[] HalfStacks = { 6, 4, 3 };

    private static readonly Mesh?[] Shared = new Mesh?[6];
    private static readonly object Gate = new();

    /// <summary>The shared mesh of a kind at its finest detail; treat it as read-only (build your own to edit).</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (Gate) return Shared[(int)type] ??= BuildShared(type);
    }

    /// <summary>The shared mesh of a kind at <paramref name="level"/> (0 finest); a kind with one level gives that.</summary>
    public static Mesh Get(PrimitiveType type, int level)
    {
        var mesh = Get(type);
        return mesh.DetailLevels is { } levels ? levels[Math.Clamp(level, 0, levels.Length - 1)] : mesh;
    }

    private static Mesh BuildShared(PrimitiveType type)
    {
        var finest = Build(type, 0);
        if (type is PrimitiveType.Cube or PrimitiveType.Plane) return finest;
        var levels = new Mesh[DetailLevels];
        levels[0] = finest;
        for (int l = 1; l < DetailLevels; l++) levels[l] = Build(type, l);
        foreach (var m in levels) m.DetailLevels = levels;
        return finest;
    }

    /// <summary>A new mesh of a kind at its finest detail.</summary>
    public static Mesh Build(PrimitiveType type) => Build(type, 0);

    private static Mesh Build(PrimitiveType type, int level)
    {
        int slices = Slices[level], half = HalfStacks[level];
        return type switch
        {
            PrimitiveType.Cube => Box(Vector3.One),
            PrimitiveType.Sphere => Sphere(0.5f, slices, half * 2),
            PrimitiveType.Capsule => Capsule(0.5f, 2f, slices, half),
            PrimitiveType.Cylinder => Cylinder(0.5f, 0.5f, 2f, slices),
            PrimitiveType.Cone => Cylinder(0.5f, 0f, 1f, slices),
            _ => Plane(10f, 10f, 10),
        };
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.ToMesh("Cube");
    }

    private static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        var c = n * h;
        var du = u * h;
        var dv = v * h;
        int i0 = b.Vertex(c - du - dv, n, new Vector2(0, 0));
        int i1 = b.Vertex(c + du - dv, n, new Vector2(1, 0));
        int i2 = b.Vertex(c + du + dv, n, new Vector2(1, 1));
        int i3 = b.Vertex(c - du + dv, n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
    }

    public static Mesh Sphere(float radius, int slices, int stacks)
    {
        var b = new MeshBuilder();
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2f * MathF.PI * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2((float)i / slices, 1f - (float)s / stacks));
            }
        }
        Grid(b, 0, slices, stacks);
        return b.ToMesh("Sphere");
    }

    public static Mesh Capsule(float radius, float height, int slices, int capStacks)
    {
        var b = new MeshBuilder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rows = 0;
        // top cap, then bottom cap; the band between them is the cylinder wall
        for (int cap = 0; cap < 2; cap++)
        {
            for (int s = 0; s <= capStacks; s++)
            {
                float phi = MathF.PI * 0.5f * (cap == 0 ? (float)s / capStacks : 1f + (float)s / capStacks);
                float y = cap == 0 ? half : -half;
                for (int i = 0; i <= slices; i++)
                {
                    float theta = 2f * MathF.PI * i / slices;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = n * radius + new Vector3(0, y, 0);
                    b.Vertex(p, n, new Vector2((float)i / slices, 0.5f + p.Y / MathF.Max(height, 1e-6f)));
                }
                rows++;
            }
        }
        Grid(b, 0, slices, rows - 1);
        return b.ToMesh("Capsule");
    }

    /// <summary>A cylinder, or a cone when <paramref name="topRadius"/> is 0, with closed ends.</summary>
    public static Mesh Cylinder(float bottomRadius, float topRadius, float height, int slices)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (int row = 0; row < 2; row++)
        {
            float r = row == 0 ? topRadius : bottomRadius;
            float y = row == 0 ? h : -h;
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2f * MathF.PI * i / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                b.Vertex(dir * r + new Vector3(0, y, 0), n, new Vector2((float)i / slices, row == 0 ? 1 : 0));
            }
        }
        Grid(b, 0, slices, 1);
        Disc(b, h, topRadius, Vector3.UnitY, slices);
        Disc(b, -h, bottomRadius, -Vector3.UnitY, slices);
        return b.ToMesh(topRadius == 0f ? "Cone" : "Cylinder");
    }

    private static void Disc(MeshBuilder b, float y, float radius, Vector3 n, int slices)
    {
        if (radius <= 0f) return;
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i <= slices; i++)
        {
            float theta = 2f * MathF.PI * i / slices;
            b.Vertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), n,
                new Vector2(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
        }
        for (int i = 0; i < slices; i++) b.Triangle(centre, first + i, first + i + 1);
    }

    public static Mesh Plane(float width, float depth, int cells)
    {
        var b = new MeshBuilder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        Grid(b, 0, cells, cells);
        return b.ToMesh("Plane");
    }

    /// <summary>Quads between consecutive rows of <paramref name="columns"/> + 1 vertices.</summary>
    private static void Grid(MeshBuilder b, int start, int columns, int rows)
    {
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i0 = start + r * stride + c;
                b.Quad(i0, i0 + 1, i0 + stride + 1, i0 + stride);
            }
    }
}
