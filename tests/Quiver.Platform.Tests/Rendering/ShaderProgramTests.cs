/*
 * Checks the text and number handling around shaders that needs no GPU. ShaderProgramTests covers
 * finding sampler names in GLSL and computing the texel-size vector, and ShaderFileTests covers
 * splitting a shader file into its vertex and fragment stages.
 */
using System.Numerics;
using Quiver.Platform.RaylibBackend;

namespace Quiver.Platform.Tests.Rendering;

public sealed class ShaderProgramTests
{
    [Fact]
    public void FindsTheSamplersAShaderDeclaresForNeutralTextures()
    {
        // Double spaces, a tab and a trailing comment must not hide a sampler. The float whose
        // name contains sampler2D and the sampler2DArray must not be taken for one.
        const string glsl = "uniform sampler2D texture0;\nuniform  sampler2D\t_NoiseTex; // noise\nuniform float _sampler2D;\nuniform sampler2DArray _Layers;\nuniform sampler2D _Glow;";
        Assert.Equal(new[] { "texture0", "_NoiseTex", "_Glow" }, ShaderProgram.SamplerNames(glsl));
    }

    [Fact]
    public void TexelSizesAreReciprocalAndSize()
    {
        Assert.Equal(new Vector4(1f / 1280, 1f / 720, 1280, 720), ShaderProgram.TexelSize(new RenderTexture(1280, 720)));
        Assert.Equal(new Vector4(0.5f, 0.25f, 2, 4), ShaderProgram.TexelSize(new Texture2D(2, 4)));
        // No texture counts as one of 1 x 1, so both the size and its reciprocal are 1.
        Assert.Equal(new Vector4(1, 1, 1, 1), ShaderProgram.TexelSize(null));
    }
}

public sealed class ShaderFileTests
{
    /// <summary>
    /// Text before the first section header is ignored, and a section's text comes without the line
    /// break that ends it.
    /// </summary>
    [Theory]
    [InlineData("[vertex]\nV\n[fragment]\nF", "V", "F")]
    [InlineData("// a full-screen pass\n[fragment]\nF", null, "F")]
    public void AFileGivesItsStagesAndAFragmentAloneTakesTheFullScreenVertex(string source, string? vertex, string fragment)
    {
        var s = RenderAssets.ParseShader("shaders/x", source);
        Assert.Equal(vertex ?? RenderAssets.FullScreenVertex, s.VertexSource);
        Assert.Equal(fragment, s.FragmentSource);
    }

    /// <summary>
    /// The second case has both sections but in the wrong order, so the order matters and not just
    /// their presence.
    /// </summary>
    [Theory]
    [InlineData("void main(){}")]
    [InlineData("[fragment]\nF\n[vertex]\nV")]
    public void AFileWithoutAFragmentAfterItsVertexIsRefused(string source) =>
        Assert.Contains("needs a \"[fragment]\" section", Assert.Throws<FormatException>(() => RenderAssets.ParseShader("shaders/x", source)).Message);
}
