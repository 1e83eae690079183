using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>
/// One persistent GPU buffer of per-instance data (model matrix, colour, texture offset and scale, lightmap scale and offset),
/// refilled once per camera and grown by doubling. Each batch points the instance attributes at its slice.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    public const uint ModelAttrib = 10, ColorAttrib = 14, UvAttrib = 15, LightmapAttrib = 5;
    private const int FloatsPerInstance = 28;
    private const int Stride = FloatsPerInstance * 4;

    private float[] mData = new float[FloatsPerInstance * 256];
    private uint mVbo;
    private int mCapacity;

    public void Fill(DrawItem[] items, int count)
    {
        if (mData.Length < count * FloatsPerInstance) Array.Resize(ref mData, Math.Max(count, mData.Length / FloatsPerInstance * 2) * FloatsPerInstance);
        for (int i = 0; i < count; i++)
        {
            ref readonly var it = ref items[i];
            int o = i * FloatsPerInstance;
            // System.Numerics rows are the columns of the matrix GLSL sees, which is the transpose we want
            var m = it.Model;
            mData[o] = m.M11; mData[o + 1] = m.M12; mData[o + 2] = m.M13; mData[o + 3] = m.M14;
            mData[o + 4] = m.M21; mData[o + 5] = m.M22; mData[o + 6] = m.M23; mData[o + 7] = m.M24;
            mData[o + 8] = m.M31; mData[o + 9] = m.M32; mData[o + 10] = m.M33; mData[o + 11] = m.M34;
            mData[o + 12] = m.M41; mData[o + 13] = m.M42; mData[o + 14] = m.M43; mData[o + 15] = m.M44;
            mData[o + 16] = it.Color.r; mData[o + 17] = it.Color.g; mData[o + 18] = it.Color.b; mData[o + 19] = it.Color.a;
            mData[o + 20] = it.Uv.X; mData[o + 21] = it.Uv.Y; mData[o + 22] = it.Uv.Z; mData[o + 23] = it.Uv.W;
            var l = it.LightmapST;
            mData[o + 24] = l.X; mData[o + 25] = l.Y; mData[o + 26] = l.Z; mData[o + 27] = l.W;
        }
        if (mVbo == 0 || count > mCapacity)
        {
            if (mVbo != 0) Rlgl.UnloadVertexBuffer(mVbo);
            mCapacity = mData.Length / FloatsPerInstance;
            fixed (float* p = mData) mVbo = Rlgl.LoadVertexBuffer(p, mData.Length * 4, true);
        }
        else
        {
            fixed (float* p = mData) Rlgl.UpdateVertexBuffer(mVbo, p, count * Stride, 0);
        }
    }

    /// <summary>Points the bound vertex array's instance attributes at the instances from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(mVbo);
        int baseOffset = first * Stride;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(ModelAttrib + i, 4, GpuMesh.GlFloat, false, Stride, baseOffset + (int)i * 16);
            Rlgl.EnableVertexAttribute(ModelAttrib + i);
            Rlgl.SetVertexAttributeDivisor(ModelAttrib + i, 1);
        }
        Rlgl.SetVertexAttribute(ColorAttrib, 4, GpuMesh.GlFloat, false, Stride, baseOffset + 64);
        Rlgl.EnableVertexAttribute(ColorAttrib);
        Rlgl.SetVertexAttributeDivisor(ColorAttrib, 1);
        Rlgl.SetVertexAttribute(UvAttrib, 4, GpuMesh.GlFloat, false, Stride, baseOffset + 80);
        Rlgl.EnableVertexAttribute(UvAttrib);
        Rlgl.SetVertexAttributeDivisor(UvAttrib, 1);
        Rlgl.SetVertexAttribute(LightmapAttrib, 4, GpuMesh.GlFloat, false, Stride, baseOffset + 96);
        Rlgl.EnableVertexAttribute(LightmapAttrib);
        Rlgl.SetVertexAttributeDivisor(LightmapAttrib, 1);
    }

    public void Dispose()
    {
        if (mVbo != 0) Rlgl.UnloadVertexBuffer(mVbo);
        mVbo = 0;
    }
}
