/*
 * Checks the choice between drawing with and without multisampling, given a setting and a renderer
 * name. On and Off win over the name; Auto turns it off for software renderers and leaves it on
 * when the name is null. The Radeon row also contains "LLVM", so that word alone must not mark a
 * renderer as software.
 */
namespace Quiver.Platform.Tests.Hosting;

public sealed class MultisamplingTests
{
    // setting, GL_RENDERER -> multisampled
    [Theory]
    [InlineData(Multisampling.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(Multisampling.Auto, "softpipe", false)]
    [InlineData(Multisampling.Auto, "Software Rasterizer", false)]
    [InlineData(Multisampling.Auto, "GDI Generic", false)]
    [InlineData(Multisampling.Auto, "SwiftShader Device (Subzero)", false)]
    [InlineData(Multisampling.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(Multisampling.Auto, "AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6)", true)]
    [InlineData(Multisampling.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(Multisampling.Auto, null, true)]
    [InlineData(Multisampling.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(Multisampling.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void SoftwareRenderersDrawWithoutMultisamplingUnlessAsked(Multisampling setting, string? renderer, bool expected) =>
        Assert.Equal(expected, MultisamplingChoice.Enabled(setting, renderer));
}
