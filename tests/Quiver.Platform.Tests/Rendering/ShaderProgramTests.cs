using System.Numerics;
using Quiver.Platform.RaylibBackend;

namespace Quiver.Platform.Tests.Rendering;

public sealed class ShaderProgramTests
{
    [Fact]
    public void FindsTheSamplersAShaderDeclaresForNeutralTextures()
    {
        const string glsl = "uniform sampler2D texture0;\nuniform  sampler2D\t_NoiseTex; // noise\nuniform float _sampler2D;\nuniform sampler2DArray _Layers;\nuniform sampler2D _Glow;";
        Assert.Equal(new[] { "texture0", "_NoiseTex", "_Glow" }, ShaderProgram.SamplerNames(glsl));
    }

    [Fact]
    public void TexelSizesAreReciprocalAndSize()
    {
        Assert.Equal(new Vector4(1f / 1280, 1f / 720, 1280, 720), ShaderProgram.TexelSize(new RenderTexture(1280, 720)));
        Assert.Equal(new Vector4(0.5f, 0.25f, 2, 4), ShaderProgram.TexelSize(new Texture2D(2, 4)));
        Assert.Equal(new Vector4(1, 1, 1, 1), ShaderProgram.TexelSize(null));
    }
}
