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

    private readonly string[] mSamplers;

    private ShaderProgram(Raylib_cs.Shader shader, string[] samplers)
    {
        mShader = shader;
        mSamplers = samplers;
    }

    /// <summary>The sampler uniforms the fragment program declares, in order.</summary>
    public IReadOnlyList<string> Samplers => mSamplers;

    /// <summary>The names of the "uniform sampler2D" declarations in GLSL source.</summary>
    public static string[] SamplerNames(string glsl)
    {
        var names = new List<string>();
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(glsl, @"\buniform\s+sampler2D\s+(\w+)"))
            names.Add(m.Groups[1].Value);
        return names.ToArray();
    }

    /// <summary>(1/w, 1/h, w, h) of a texture.</summary>
    public static Vector4 TexelSize(Texture? t) => t switch
    {
        Texture2D t2 => TexelSize(t2.width, t2.height),
        RenderTexture rt => TexelSize(rt.width, rt.height),
        _ => TexelSize(1, 1),
    };

    public static Vector4 TexelSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new Vector4(1f / w, 1f / h, w, h);
    }

    /// <summary>Compiles; null (and a logged error) when the GLSL does not compile.</summary>
    public static ShaderProgram? Compile(Shader source)
    {
        var s = Raylib.LoadShaderFromMemory(source.VertexSource, source.FragmentSource);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error($"the shader \"{source.path}\" did not compile; raylib's log names the line");
            return null;
        }
        return new ShaderProgram(s, SamplerNames(source.FragmentSource));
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

    public void SetInt(string name, int v)
    {
        int loc = Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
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

    /// <summary>
    /// Passes a material's colour and named properties; textures take units from <paramref name="firstUnit"/>
    /// on, each with its "NAME_TexelSize". Samplers other than "texture0" that the material does not set get
    /// <paramref name="neutralId"/>, so they never read whatever was bound last.
    /// </summary>
    public void SetMaterial(Material? m, int firstUnit, Func<Texture?, uint> textureId, uint neutralId)
    {
        int unit = firstUnit;
        if (m is not null)
        {
            SetVector("_Color", m.color.ToVector4());
            foreach (var (k, v) in m.Floats) SetFloat(k, v);
            foreach (var (k, v) in m.Vectors) SetVector(k, v);
            if (m.mainTexture is not null) SetTexture("_MainTex", unit++, textureId(m.mainTexture));
            foreach (var (k, t) in m.Textures)
            {
                SetTexture(k, unit++, textureId(t));
                SetVector(TexelName(k), TexelSize(t));
            }
        }
        for (int i = 0; i < mSamplers.Length; i++)
        {
            var name = mSamplers[i];
            if (name == "texture0" || (m is not null && (m.Textures.ContainsKey(name) || (name == "_MainTex" && m.mainTexture is not null)))) continue;
            SetTexture(name, unit++, neutralId);
        }
    }

    private readonly Dictionary<string, string> mTexelNames = new(StringComparer.Ordinal);

    private string TexelName(string texture)
    {
        if (!mTexelNames.TryGetValue(texture, out var n)) mTexelNames[texture] = n = texture + "_TexelSize";
        return n;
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
