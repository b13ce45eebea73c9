/*
 * Searches the GLSL source text for the uniforms the game sets by name, without compiling a shader
 * or needing a GL context. Each theory lists the names for one program, and AssertUsed does the
 * checking, so a renamed or removed uniform fails here.
 */
using System.Text.RegularExpressions;
using Kestrovane.Desktop.Rendering;

namespace Kestrovane.Desktop.Tests.Rendering;

/// <summary>The programs read the properties the game writes: a name the shader never uses is silently dropped by GL.</summary>
public class ShaderSourcesTests
{
    [Theory]
    [InlineData("_AltitudeMeters")]
    [InlineData("_AltitudeBlend")]
    [InlineData("_HorizontalDrift")]
    [InlineData("_HazeStrength")]
    [InlineData("_CloudDensity")]
    [InlineData("_GroundVisibility")]
    [InlineData("_CloudDeckVisibility")]
    [InlineData("_StarVisibility")]
    [InlineData("_PlanetCurvature")]
    [InlineData("_SpaceBlend")]
    [InlineData("_AtmosphereRimStrength")]
    public void TheBackdropDeclaresAndUsesEveryAtmosphereParameter(string name) => AssertUsed(ShaderSources.BackdropFragment, "float", name);

    [Theory]
    [InlineData("sampler2D", "_BaseMap")]
    [InlineData("vec4", "_CloudTint")]
    [InlineData("float", "_Opacity")]
    public void TheCloudCardReadsItsTextureTintAndOpacity(string type, string name) => AssertUsed(ShaderSources.CloudCardFragment, type, name);

    [Theory]
    [InlineData("sampler2D", "_TextureA")]
    [InlineData("sampler2D", "_TextureB")]
    [InlineData("float", "_Blend")]
    [InlineData("float", "_RotationB")]
    public void TheSkyBlendReadsBothPanoramasByName(string type, string name) => AssertUsed(ShaderSources.SkyBlendFragment, type, name);

    private static void AssertUsed(string source, string type, string name)
    {
        // The match is literal, including type and spacing, so a declaration with a precision
        // qualifier or several names would fail.
        Assert.Contains($"uniform {type} {name};", source, StringComparison.Ordinal);
        // The declaration itself is one match, so a second is needed to show use. The word
        // boundaries keep a longer name such as _BlendMode from counting as _Blend.
        var uses = Regex.Matches(source, $@"\b{name}\b").Count;
        Assert.True(uses >= 2, $"{name} is declared but never read");
    }
}
