/*
 * Holds the GLSL sources that ParticleRenderPass compiles into its program. The fragment source
 * splices in the shared fog code, whose uniforms the pass sets before drawing.
 */
namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// The particle program: sprite × vertex colour × "_Color", then fog. Alpha-blended particles fade toward the
/// fog colour; additive ones fade toward adding nothing.
/// </summary>
internal static class ParticleShaders
{
    /// <summary>
    /// Positions arrive in world space, so the pass draws with an identity model matrix. View space
    /// looks down −z, so negating z gives a fog depth that is positive in front of the camera.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matView;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragDepth = -(matView * vec4(vertexPosition, 1.0)).z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A fog factor of 1 leaves the colour alone. At 0.4, an additive particle of alpha 0.5 keeps
    /// alpha 0.2, while an alpha-blended one keeps its alpha and takes 60% fog colour.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform float kvAdditive;
        out vec4 finalColor;

        """ + ShaderSources.Fog + """

        void main()
        {
            vec4 c = texture(texture0, fragUv) * fragColor * _Color;
            float fog = fogFactor(fragDepth);
            if (kvAdditive > 0.5)
            {
                finalColor = vec4(c.rgb, c.a * fog);
            }
            else
            {
                finalColor = vec4(mix(kvFogColor, c.rgb, fog), c.a);
            }

            if (finalColor.a < 0.002) discard;
        }
        """;
}
