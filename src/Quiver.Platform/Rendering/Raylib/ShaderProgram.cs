using System.Numerics;
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>
/// A compiled shader for full-screen passes (sky, blits, image effects). Material properties reach it
/// by name: "_Color", floats, vectors and textures; the picture being processed is "texture0".
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private Raylib_cs.Shader mShader;
    private readonly Dictionary<string, int> mLocations = new(StringComparer.Ordinal);

    private ShaderProgram(Raylib_cs.Shader shader) => mShader = shader;

    /// <summary>Compiles; null (and a logged error) when the GLSL does not compile.</summary>
    public static ShaderProgram? Compile(Shader source)
    {
        var s = Raylib.LoadShaderFromMemory(source.VertexSource, source.FragmentSource);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error($"the shader \"{source.path}\" did not compile; raylib's log names the line");
            return null;
        }
        return new ShaderProgram(s);
    }

    public int Location(string name)
    {
        if (!mLocations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(mShader, name);
            mLocations[name] = loc;
        }
        return loc;
    }

    public void Use() => Rlgl.EnableShader(mShader.Id);

    public void SetMatrix(string name, Matrix4x4 rowForm)
    {
        int loc = Location(name);
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowForm));
    }

    public void SetVector(string name, Vector4 v)
    {
        int loc = Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void SetFloat(string name, float v)
    {
        int loc = Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Binds a texture to a unit and points the sampler at it.</summary>
    public void SetTexture(string name, int unit, uint textureId)
    {
        int loc = Location(name);
        if (loc < 0) return;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Passes a material's colour and named properties; textures take units from <paramref name="firstUnit"/> on.</summary>
    public void SetMaterial(Material? m, int firstUnit, Func<Texture?, uint> textureId)
    {
        if (m is null) return;
        SetVector("_Color", m.color.ToVector4());
        foreach (var (k, v) in m.Floats) SetFloat(k, v);
        foreach (var (k, v) in m.Vectors) SetVector(k, v);
        int unit = firstUnit;
        if (m.mainTexture is not null) SetTexture("_MainTex", unit++, textureId(m.mainTexture));
        foreach (var (k, t) in m.Textures) SetTexture(k, unit++, textureId(t));
    }

    public void End()
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (mShader.Id != 0) Raylib.UnloadShader(mShader);
        mShader = default;
    }
}
