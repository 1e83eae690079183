/*
 * Copies a mesh's vertices, normals, UVs, colours and triangles into GPU buffers tied together by
 * one vertex array. Upload flattens the mesh into static staging arrays, then either overwrites
 * the existing buffers or calls Release and builds new ones. Revision records which state of the
 * mesh was last uploaded, so a caller can compare it with the mesh's own and skip the work.
 * Drawing binds Vao and reads IndexCount 16-bit indices.
 */
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>A mesh's vertex array and buffers on the GPU. Owned and disposed by <see cref="RaylibRenderer"/>.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int GlFloat = 0x1406;
    public const uint PositionAttrib = 0, UvAttrib = 1, NormalAttrib = 2, ColorAttrib = 3;

    private uint mVao, mPositions, mUv, mNormals, mColors, mIndices;
    private int mVertexCapacity, mIndexCapacity;

    /// <summary>
    /// Starts at -1 so that a mesh whose revision is zero or more counts as out of date before its
    /// first Upload.
    /// </summary>
    public int Revision { get; private set; } = -1;
    public int IndexCount { get; private set; }
    public uint Vao => mVao;

    /// <summary>Uploads the mesh, reusing the buffers when they are big enough.</summary>
    public void Upload(Mesh mesh)
    {
        Revision = mesh.Revision;
        int n = mesh.vertexCount;
        var pos = mesh.vertices;
        var nrm = mesh.normals;
        var uv = mesh.uv;
        var col = mesh.colors;
        var tris = mesh.triangles;

        var posData = Scratch(ref sPos, n * 3);
        var nrmData = Scratch(ref sNrm, n * 3);
        var uvData = Scratch(ref sUv, n * 2);
        var colData = Scratch(ref sCol, n * 4);
        for (int i = 0; i < n; i++)
        {
            posData[i * 3] = pos[i].X; posData[i * 3 + 1] = pos[i].Y; posData[i * 3 + 2] = pos[i].Z;
            // Missing attributes get defaults: with 4 vertices and 2 normals, vertices 2 and 3 use
            // +Y; UVs fall back to (0, 0) and colours to white.
            var nv = i < nrm.Length ? nrm[i] : System.Numerics.Vector3.UnitY;
            nrmData[i * 3] = nv.X; nrmData[i * 3 + 1] = nv.Y; nrmData[i * 3 + 2] = nv.Z;
            var t = i < uv.Length ? uv[i] : default;
            uvData[i * 2] = t.X; uvData[i * 2 + 1] = t.Y;
            var c = i < col.Length ? col[i] : Color.white;
            colData[i * 4] = ToByte(c.r); colData[i * 4 + 1] = ToByte(c.g); colData[i * 4 + 2] = ToByte(c.b); colData[i * 4 + 3] = ToByte(c.a);
        }
        // the game winds front faces clockwise; OpenGL's front faces are counter-clockwise on screen
        var idx = Scratch(ref sIdx, tris.Length);
        // Swapping the last two corners reverses the winding: triangle 0, 1, 2 is stored as 0, 2,
        // 1.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            idx[i] = (ushort)tris[i];
            idx[i + 1] = (ushort)tris[i + 2];
            idx[i + 2] = (ushort)tris[i + 1];
        }
        IndexCount = tris.Length;

        // Capacities date from the last allocation, so a mesh that shrinks and grows back within
        // them keeps its buffers. Sizes below are in bytes: 12 for three floats, 8 for two, 4 for
        // a colour, 2 for an index.
        if (mVao != 0 && n <= mVertexCapacity && tris.Length <= mIndexCapacity)
        {
            fixed (float* p = posData) Rlgl.UpdateVertexBuffer(mPositions, p, n * 12, 0);
            fixed (float* p = uvData) Rlgl.UpdateVertexBuffer(mUv, p, n * 8, 0);
            fixed (float* p = nrmData) Rlgl.UpdateVertexBuffer(mNormals, p, n * 12, 0);
            fixed (byte* p = colData) Rlgl.UpdateVertexBuffer(mColors, p, n * 4, 0);
            fixed (ushort* p = idx) Rlgl.UpdateVertexBufferElements(mIndices, p, tris.Length * 2, 0);
            return;
        }

        Release();
        bool dynamic = mesh.IsDynamic;
        mVertexCapacity = n;
        mIndexCapacity = tris.Length;
        mVao = Rlgl.LoadVertexArray();
        // The vertex array records the attribute setup and the index buffer, so it must stay bound
        // until both are done.
        Rlgl.EnableVertexArray(mVao);
        fixed (float* p = posData) mPositions = Rlgl.LoadVertexBuffer(p, n * 12, dynamic);
        Rlgl.SetVertexAttribute(PositionAttrib, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionAttrib);
        fixed (float* p = uvData) mUv = Rlgl.LoadVertexBuffer(p, n * 8, dynamic);
        Rlgl.SetVertexAttribute(UvAttrib, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(UvAttrib);
        fixed (float* p = nrmData) mNormals = Rlgl.LoadVertexBuffer(p, n * 12, dynamic);
        Rlgl.SetVertexAttribute(NormalAttrib, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(NormalAttrib);
        fixed (byte* p = colData) mColors = Rlgl.LoadVertexBuffer(p, n * 4, dynamic);
        Rlgl.SetVertexAttribute(ColorAttrib, 4, 0x1401 /* unsigned byte */, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorAttrib);
        fixed (ushort* p = idx) mIndices = Rlgl.LoadVertexBufferElement(p, Math.Max(2, tris.Length * 2), dynamic);
        Rlgl.DisableVertexArray();
    }

    // upload staging shared by all meshes (the renderer runs on one thread), grown as needed
    private static float[] sPos = Array.Empty<float>(), sNrm = Array.Empty<float>(), sUv = Array.Empty<float>();
    private static byte[] sCol = Array.Empty<byte>();
    private static ushort[] sIdx = Array.Empty<ushort>();

    /// <summary>
    /// The result may be longer than asked and hold old data past that length, so callers must pass
    /// their own counts on. With 200 elements, a request for 300 allocates 400 and one for 500
    /// allocates 500; growing drops the old content.
    /// </summary>
    private static T[] Scratch<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new T[Math.Max(length, buffer.Length * 2)];
        return buffer;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Release()
    {
        if (mVao == 0) return;
        Rlgl.UnloadVertexArray(mVao);
        Rlgl.UnloadVertexBuffer(mPositions);
        Rlgl.UnloadVertexBuffer(mUv);
        Rlgl.UnloadVertexBuffer(mNormals);
        Rlgl.UnloadVertexBuffer(mColors);
        Rlgl.UnloadVertexBuffer(mIndices);
        mVao = 0;
    }

    public void Dispose() => Release();
}
