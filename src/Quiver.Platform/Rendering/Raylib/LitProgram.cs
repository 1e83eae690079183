/*
 * Compiles one form of the lit shader, looks up its uniform locations once, and then feeds it the
 * camera, light, fog, texture and lightmap state of instanced draws. A draw pass calls Begin
 * first, because uniforms go to the program in use, then SetView once. SetUnlit, BindTexture and,
 * where the form has lightmaps, SetLightmap follow for each run of objects. End closes the pass
 * and unbinds what was bound, so another program can begin.
 */
using System.Numerics;
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>The compiled lit shader and its uniform locations.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private Raylib_cs.Shader mShader;
    /// <summary>
    /// A location is -1 when the linked program has no active uniform of that name, which differs
    /// between the forms a define selects.
    /// </summary>
    private readonly int mViewProj, mLightDir, mLightColor, mAmbient, mTexture, mCameraPos, mFogMode, mFogParams, mFogColor, mUnlit, mLightmap, mLightmapDir, mLightmapMode;

    /// <param name="define">a preprocessor name defined in both stages (a form of the shader), or null</param>
    public LitProgram(Shader source, string? define = null)
    {
        mShader = Raylib.LoadShaderFromMemory(Define(source.VertexSource, define), Define(source.FragmentSource, define));
        // On a failed compile raylib can hand back its default shader instead of id 0, so both ids
        // count as failure.
        if (mShader.Id == 0 || mShader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the shader \"{source.path}\" did not compile; raylib's log above names the line");
        mViewProj = Raylib.GetShaderLocation(mShader, "viewProj");
        mLightDir = Raylib.GetShaderLocation(mShader, "lightDir");
        mLightColor = Raylib.GetShaderLocation(mShader, "lightColor");
        mAmbient = Raylib.GetShaderLocation(mShader, "ambientColor");
        mTexture = Raylib.GetShaderLocation(mShader, "texture0");
        mCameraPos = Raylib.GetShaderLocation(mShader, "cameraPos");
        mFogMode = Raylib.GetShaderLocation(mShader, "fogMode");
        mFogParams = Raylib.GetShaderLocation(mShader, "fogParams");
        mFogColor = Raylib.GetShaderLocation(mShader, "fogColor");
        mUnlit = Raylib.GetShaderLocation(mShader, "unlit");
        mLightmap = Raylib.GetShaderLocation(mShader, "lightmap");
        mLightmapDir = Raylib.GetShaderLocation(mShader, "lightmapDir");
        mLightmapMode = Raylib.GetShaderLocation(mShader, "lightmapMode");
    }

    /// <summary>Whether this form of the shader reads lightmaps.</summary>
    public bool HasLightmaps => mLightmapMode >= 0;

    /// <summary>Light from a baked lightmap (texture ids on units 1 and 2; <paramref name="mode"/> 1 colour, 2 with direction), or 0: live light.</summary>
    public void SetLightmap(int mode, uint color, uint dir)
    {
        SetInt(mLightmapMode, mode);
        // Mode 0 changes only the uniform: units 1 and 2 keep their textures until End.
        if (mode == 0) return;
        int one = 1, two = 2;
        if (mLightmap >= 0) Rlgl.SetUniform(mLightmap, &one, (int)ShaderUniformDataType.Int, 1);
        if (mLightmapDir >= 0) Rlgl.SetUniform(mLightmapDir, &two, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(color);
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(dir);
        // Unit 0 becomes active again so that later texture calls don't land on unit 2.
        Rlgl.ActiveTextureSlot(0);
        mLightmapBound = true;
    }

    /// <summary>
    /// Set once a lightmap has been bound and cleared by End, which then knows whether units 1 and
    /// 2 need unbinding.
    /// </summary>
    private bool mLightmapBound;

    /// <summary><paramref name="source"/> with <c>#define <paramref name="define"/></c> after its <c>#version</c> line.</summary>
    internal static string Define(string source, string? define)
    {
        if (define is null) return source;
        // GLSL wants #version ahead of other directives, so "#version 330\nvoid main" with
        // TEXTURED becomes "#version 330\n#define TEXTURED\nvoid main". Without a #version, or
        // without a newline after it, the define goes in front of the whole source.
        int version = source.IndexOf("#version", StringComparison.Ordinal);
        int eol = version < 0 ? -1 : source.IndexOf('\n', version);
        return eol < 0 ? $"#define {define}\n{source}" : source.Insert(eol + 1, $"#define {define}\n");
    }

    /// <summary>The camera position and the scene's fog, read from <see cref="RenderSettings"/>.</summary>
    public void SetView(Vector3 cameraPos)
    {
        SetVec3(mCameraPos, cameraPos);
        // Mode 0 stands for no fog, whatever fogMode holds while fog is off.
        int mode = RenderSettings.fog ? (int)RenderSettings.fogMode : 0;
        SetInt(mFogMode, mode);
        var p = new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity, 0f);
        if (mFogParams >= 0) Rlgl.SetUniform(mFogParams, &p, (int)ShaderUniformDataType.Vec4, 1);
        var fc = RenderSettings.fogColor;
        SetVec3(mFogColor, new Vector3(fc.r, fc.g, fc.b));
    }

    public void SetUnlit(bool unlit) => SetInt(mUnlit, unlit ? 1 : 0);

    /// <summary>
    /// Skips uniforms this form lacks (location -1); otherwise writes to the program in use, so
    /// Begin must have run.
    /// </summary>
    private static void SetInt(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public void Begin(Matrix4x4 viewProj, Vector3 lightDir, Color light, Color ambient)
    {
        Rlgl.EnableShader(mShader.Id);
        // raylib reads System.Numerics matrices as their transpose; that is the column form GLSL multiplies by
        Rlgl.SetUniformMatrix(mViewProj, Matrix4x4.Transpose(viewProj));
        // Normalising a zero vector gives NaN, so a direction shorter than about 1e-6 (squared,
        // 1e-12) is replaced by straight down.
        var dir = lightDir.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDir) : -Vector3.UnitY;
        SetVec3(mLightDir, dir);
        SetVec3(mLightColor, new Vector3(light.r, light.g, light.b));
        SetVec3(mAmbient, new Vector3(ambient.r, ambient.g, ambient.b));
        int unit = 0;
        Rlgl.SetUniform(mTexture, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    public void BindTexture(uint id)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
    }

    public void End()
    {
        if (mLightmapBound)
        {
            // Unbinds both lightmap units and returns to unit 0, so the DisableTexture below
            // clears the base texture.
            for (int unit = 1; unit <= 2; unit++)
            {
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.DisableTexture();
            }
            Rlgl.ActiveTextureSlot(0);
            mLightmapBound = false;
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void SetVec3(int loc, Vector3 v)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        if (mShader.Id != 0) Raylib.UnloadShader(mShader);
        // Zeroes the id, so a second Dispose does nothing.
        mShader = default;
    }
}
