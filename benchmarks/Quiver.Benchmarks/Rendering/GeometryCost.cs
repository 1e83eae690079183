/*
 * Times instanced draws of the same kind of small box in four arrangements, to separate the cost
 * of vertices from that of instances. Measure uploads the instance matrices, builds one vertex
 * array a way through its local function Make, then draws the ways in alternating blocks and
 * prints medians. FlatBox and SharedBox supply the geometry, and Write lays out matrices as the
 * shader reads them. All GL work depends on the window that Run opens and must finish before it
 * closes.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Quiver.Benchmarks;

/// <summary>
/// <c>geometry-cost</c>: what the GL driver's geometry stage costs for a crowd of boxes, in raw raylib with a
/// minimal lit shader, so the renderer's submit time can be read against it. Four ways of drawing, in blocks
/// that alternate A B C D A B C D: (A) 8192 boxes of 24 vertices as 8192 instances, as the renderer draws the
/// crowd's parts; (B) the same vertices and triangles as 128 instances of a mesh of 64 boxes (instance count);
/// (C) 8192 boxes of 8 shared vertices (a third of the vertices, the same triangles); (D) 4096 boxes of 24
/// vertices (half of everything). Each prints the median time of the draw call (under llvmpipe it returns once
/// the vertices are shaded and the triangles set up and binned) and of the whole frame.
/// </summary>
public static unsafe class GeometryCost
{
    /// <summary>
    /// Boxes must divide evenly by Group so that way B draws as many boxes as A: 8192 / 64 = 128
    /// instances. Block is a length in frames.
    /// </summary>
    private const int Boxes = 8192, Group = 64, Block = 30, BlocksPerSide = 6;

    /// <summary>
    /// The normal is turned by the model matrix itself, which is right while the instance matrices
    /// hold just rotation and translation.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceModel;
        uniform mat4 viewProj;
        out vec3 shade;
        void main()
        {
            vec3 n = normalize(mat3(instanceModel) * vertexNormal);
            shade = vec3(0.35) + vec3(0.65) * max(dot(n, normalize(vec3(0.3, 1.0, 0.2))), 0.0);
            gl_Position = viewProj * instanceModel * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 shade;
        out vec4 colour;
        void main() { colour = vec4(shade * vec3(0.55, 0.7, 0.45), 1.0); }
        """;

    /// <summary>
    /// Indices is the count for one instance's mesh, not for the whole draw.
    /// </summary>
    private sealed record Way(string Name, uint Vao, int Indices, int Instances);

    public static void Run(TextWriter output)
    {
        BenchWindow.Open();
        try { Measure(output); }
        finally { BenchWindow.Close(); }
    }

    private static void Measure(TextWriter output)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        int viewProj = Raylib.GetShaderLocation(shader, "viewProj");
        uint pos = (uint)Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        uint normal = (uint)Raylib.GetShaderLocationAttrib(shader, "vertexNormal");
        // A mat4 attribute takes four consecutive locations, one a column; this is the first of
        // them.
        uint model = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceModel");

        // A fixed seed gives the same crowd on each run, so runs can be compared.
        var random = new Random(20270104);
        var each = new float[Boxes * 16];
        var grouped = new float[Boxes / Group * 16];
        for (int i = 0; i < Boxes; i++)
            Write(each, i, Matrix4x4.CreateRotationY(random.NextSingle() * 6f) *
                           Matrix4x4.CreateTranslation(random.NextSingle() * 20f - 10f, random.NextSingle() * 2f, -random.NextSingle() * 40f));
        // A group's matrix places its corner box; the other 63 spread up to 3.5 units along x and
        // -z from there, within the mesh itself.
        for (int g = 0; g < Boxes / Group; g++)
            Write(grouped, g, Matrix4x4.CreateTranslation(random.NextSingle() * 18f - 9f, random.NextSingle() * 2f, -random.NextSingle() * 38f));
        uint eachBuffer, groupedBuffer;
        // Sizes are in bytes, four a float: 8192 matrices of 16 floats take 524288. Ways A, C and
        // D share this buffer, so A and C draw boxes in the same places and D draws the first half
        // of them.
        fixed (float* p = each) eachBuffer = Rlgl.LoadVertexBuffer(p, each.Length * 4, false);
        fixed (float* p = grouped) groupedBuffer = Rlgl.LoadVertexBuffer(p, grouped.Length * 4, false);

        Way[] ways =
        [
            Make("A 8192 instances of a 24-vertex box", 1, shared: false, Boxes, eachBuffer),
            Make("B 128 instances of 64 such boxes", Group, shared: false, Boxes / Group, groupedBuffer),
            Make("C 8192 instances of an 8-vertex box", 1, shared: true, Boxes, eachBuffer),
            Make("D 4096 instances of a 24-vertex box", 1, shared: false, Boxes / 2, eachBuffer),
        ];

        // System.Numerics multiplies row vectors, so the view stands left of the projection; the
        // transpose at upload turns the product into the layout raylib's matrices use.
        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 5f, 10f), new Vector3(0f, 0f, -15f), Vector3.UnitY) *
                   Matrix4x4.CreatePerspectiveFieldOfView(1f, 1280f / 720f, 0.1f, 100f);
        var draw = ways.Select(_ => new List<double>()).ToArray();
        var frame = ways.Select(_ => new List<double>()).ToArray();
        int blocks = BlocksPerSide * ways.Length;
        // Frames run in blocks of 30 that step through the ways: frame 95 is in block 3 and draws
        // D. Alternating spreads slow drift in the machine's load over all four.
        for (int f = 0; f < (blocks + 1) * Block; f++)
        {
            int side = f / Block % ways.Length;
            var way = ways[side];
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 170, 220, 255));
            // Flushes what raylib has batched before the GL state is changed by hand.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(viewProj, Matrix4x4.Transpose(view));
            Rlgl.EnableVertexArray(way.Vao);
            // Taken right around the draw, so binding and uniform upload count towards the frame
            // but not the draw call.
            long before = Stopwatch.GetTimestamp();
            Rlgl.DrawVertexArrayElementsInstanced(0, way.Indices, null, way.Instances);
            long after = Stopwatch.GetTimestamp();
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            // the first block of each side warms the driver's compiled paths
            if (f >= ways.Length * Block && f % Block >= 3)
            {
                // The first three frames of a block are dropped as well, so the change from one
                // way to the next does not colour the medians.
                draw[side].Add(Stopwatch.GetElapsedTime(before, after).TotalMilliseconds);
                frame[side].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        output.WriteLine($"GL renderer {Quiver.Platform.MultisamplingChoice.CurrentRenderer() ?? "unknown"}; {Boxes} boxes a frame unless named; {BlocksPerSide} blocks of {Block} frames a side, A B C D; load average {LoadNote.Text()}");
        for (int i = 0; i < ways.Length; i++)
            output.WriteLine($"{ways[i].Name}: draw call median {BattleWaveRun.Median(draw[i]):0.00} ms, frame {BattleWaveRun.Median(frame[i]):0.00} ms");
        Raylib.UnloadShader(shader);

        // Builds a vertex array holding the mesh and the per-instance matrices. It captures the
        // attribute locations found above, so the shader must be loaded first.
        Way Make(string name, int boxes, bool shared, int instances, uint instanceBuffer)
        {
            var positions = new List<float>();
            var normals = new List<float>();
            var indices = new List<ushort>();
            // Box 13 of a group stands at (2.5, 0, -0.5): column 5, row 1. A group has 64 * 24 =
            // 1536 vertices, which the 16-bit indices can address.
            for (int b = 0; b < boxes; b++)
            {
                // the boxes of a group stand in an 8 x 8 square, 0.5 apart
                var offset = new Vector3(b % 8 * 0.5f, 0f, b / 8 * -0.5f);
                if (shared) SharedBox(positions, normals, indices, offset);
                else FlatBox(positions, normals, indices, offset);
            }
            uint vao = Rlgl.LoadVertexArray();
            // Attribute and index bindings are recorded in the bound vertex array, so it stays
            // bound until the mesh is complete.
            Rlgl.EnableVertexArray(vao);
            var pa = positions.ToArray();
            fixed (float* p = pa) Loaded(Rlgl.LoadVertexBuffer(p, pa.Length * 4, false));
            // Describes the buffer bound at this moment, which is the one just loaded; each load
            // must therefore come right before its attribute.
            Rlgl.SetVertexAttribute(pos, 3, 0x1406, false, 0, 0);
            Rlgl.EnableVertexAttribute(pos);
            var na = normals.ToArray();
            fixed (float* p = na) Loaded(Rlgl.LoadVertexBuffer(p, na.Length * 4, false));
            Rlgl.SetVertexAttribute(normal, 3, 0x1406, false, 0, 0);
            Rlgl.EnableVertexAttribute(normal);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            // Each column is four floats at offset c * 16 within a 64-byte matrix, and the divisor
            // of 1 moves on once an instance instead of once a vertex.
            for (uint c = 0; c < 4; c++)
            {
                Rlgl.SetVertexAttribute(model + c, 4, 0x1406, false, 64, (int)c * 16);
                Rlgl.EnableVertexAttribute(model + c);
                Rlgl.SetVertexAttributeDivisor(model + c, 1);
            }
            var ia = indices.ToArray();
            // The index buffer belongs to the vertex array's state, so it is loaded before the
            // array is unbound; the draw then passes a null offset to start at its first index.
            fixed (ushort* p = ia) Loaded(Rlgl.LoadVertexBufferElement(p, ia.Length * 2, false));
            Rlgl.DisableVertexArray();
            return new Way(name, vao, ia.Length, instances);
        }
    }

    /// <summary>
    /// Zero is GL's name for no buffer, so stopping here avoids timing a draw with missing data.
    /// </summary>
    private static void Loaded(uint buffer)
    {
        if (buffer == 0) throw new InvalidOperationException("the GL driver made no buffer");
    }

    private static void Write(float[] data, int index, Matrix4x4 m)
    {
        // System.Numerics rows are the columns GLSL reads
        for (int j = 0; j < 16; j++) data[index * 16 + j] = m[j / 4, j % 4];
    }

    /// <summary>
    /// Half the edge, so boxes are 0.2 wide and those of a group, 0.5 apart, leave gaps of 0.3.
    /// </summary>
    private const float Half = 0.1f;

    /// <summary>Four vertices a face, each with the face's normal.</summary>
    private static void FlatBox(List<float> positions, List<float> normals, List<ushort> indices, Vector3 offset)
    {
        Vector3[] faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            // Picks an axis at right angles to the normal; taking Y for a Y face would make the
            // cross product zero and collapse the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // Lists may already hold other boxes, so indices start from the vertices present: 72
            // floats give 24.
            int first = positions.Count / 3;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                var p = offset + (n + u * su + v * sv) * Half;
                positions.AddRange([p.X, p.Y, p.Z]);
                normals.AddRange([n.X, n.Y, n.Z]);
            }
            // Two triangles share the diagonal from corner 0 to corner 2, which makes 36 indices a
            // box.
            indices.AddRange([(ushort)first, (ushort)(first + 2), (ushort)(first + 1), (ushort)first, (ushort)(first + 3), (ushort)(first + 2)]);
        }
    }

    /// <summary>The eight corners, each with the normal pointing out of the corner.</summary>
    private static void SharedBox(List<float> positions, List<float> normals, List<ushort> indices, Vector3 offset)
    {
        int first = positions.Count / 3;
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose the sign of x, y and z: i = 5 gives (1, -1, 1). The face
            // table below relies on this numbering.
            var c = new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f);
            var p = offset + c * Half;
            var n = Vector3.Normalize(c);
            positions.AddRange([p.X, p.Y, p.Z]);
            normals.AddRange([n.X, n.Y, n.Z]);
        }
        // Each quad lists its corners in order round the face and is split along q[0] to q[2],
        // giving the same 36 indices a box as FlatBox from a third of the vertices.
        int[][] faces = [[0, 2, 6, 4], [1, 5, 7, 3], [0, 4, 5, 1], [2, 3, 7, 6], [0, 1, 3, 2], [4, 6, 7, 5]];
        foreach (var q in faces)
            indices.AddRange([(ushort)(first + q[0]), (ushort)(first + q[1]), (ushort)(first + q[2]), (ushort)(first + q[0]), (ushort)(first + q[2]), (ushort)(first + q[3])]);
    }
}
