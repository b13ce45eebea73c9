namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// Our GLSL 330 programs. Positions, normals and light directions are in the engine's world space
/// (left-handed); only the matrices carry the conversion into GL's view, so lighting maths needs none.
/// </summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 8;

    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;
        out float fragDepth;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            fragUv = vertexTexCoord;
            fragDepth = -(matView * world).z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Vertex colour × "_MainTex" × "_Color", lit (sun, trilight ambient, point lights) when LIT is 1, then fog.</summary>
    public const string SurfaceFragmentTemplate = """
        #version 330
        #define LIT __LIT__
        #define MAX_POINT_LIGHTS __MAX_POINTS__
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec3 kvSunDirection;
        uniform vec3 kvSunColor;
        uniform vec3 kvAmbientSky;
        uniform vec3 kvAmbientEquator;
        uniform vec3 kvAmbientGround;
        uniform int kvPointCount;
        uniform vec4 kvPointPositionRange[MAX_POINT_LIGHTS];
        uniform vec3 kvPointColor[MAX_POINT_LIGHTS];
        uniform int kvFogMode;
        uniform vec3 kvFogColor;
        uniform vec3 kvFogParams;
        out vec4 finalColor;

        float fogFactor(float depth)
        {
            if (kvFogMode == 1) return clamp((kvFogParams.z - depth) / max(kvFogParams.z - kvFogParams.y, 1e-5), 0.0, 1.0);
            if (kvFogMode == 2) return clamp(exp(-kvFogParams.x * depth), 0.0, 1.0);
            if (kvFogMode == 3) { float d = kvFogParams.x * depth; return clamp(exp(-d * d), 0.0, 1.0); }
            return 1.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragUv) * fragColor * _Color;
            vec3 rgb = base.rgb;
        #if LIT
            vec3 n = normalize(fragNormal);
            vec3 ambient = n.y >= 0.0 ? mix(kvAmbientEquator, kvAmbientSky, n.y) : mix(kvAmbientEquator, kvAmbientGround, -n.y);
            vec3 light = ambient + kvSunColor * max(dot(n, -kvSunDirection), 0.0);
            for (int i = 0; i < kvPointCount; i++)
            {
                vec3 toLight = kvPointPositionRange[i].xyz - fragWorld;
                float dist = length(toLight);
                float fade = clamp(1.0 - dist / max(kvPointPositionRange[i].w, 1e-4), 0.0, 1.0);
                light += kvPointColor[i] * max(dot(n, toLight / max(dist, 1e-4)), 0.0) * fade * fade;
            }
            rgb *= light;
        #endif
            finalColor = vec4(mix(kvFogColor, rgb, fogFactor(fragDepth)), base.a);
        }
        """;

    /// <summary>A box around the eye at infinite depth: "_MainTex" as a panorama when "_HasMainTex" is 1, else a gradient from "_GroundColor" through "_HorizonColor" to "_SkyTint".</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec3 fragDirection;
        void main()
        {
            fragDirection = vertexPosition;
            mat4 rotation = mat4(mat3(matView));
            vec4 clip = matProjection * rotation * vec4(vertexPosition, 1.0);
            gl_Position = clip.xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragDirection;
        uniform sampler2D texture0;
        uniform float _HasMainTex;
        uniform vec4 _SkyTint;
        uniform vec4 _HorizonColor;
        uniform vec4 _GroundColor;
        uniform float _Exposure;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(fragDirection);
            vec3 rgb;
            if (_HasMainTex > 0.5)
            {
                vec2 uv = vec2(atan(d.x, d.z) / 6.2831853 + 0.5, asin(clamp(d.y, -1.0, 1.0)) / 3.1415927 + 0.5);
                rgb = texture(texture0, uv).rgb;
            }
            else
            {
                rgb = d.y >= 0.0 ? mix(_HorizonColor.rgb, _SkyTint.rgb, sqrt(d.y)) : mix(_HorizonColor.rgb, _GroundColor.rgb, sqrt(-d.y));
            }
            finalColor = vec4(rgb * (_Exposure > 0.0 ? _Exposure : 1.0), 1.0);
        }
        """;

    /// <summary>Two equirectangular panoramas blended by "_Blend"; each is turned about up by its rotation (degrees).</summary>
    public const string SkyBlendFragment = """
        #version 330
        in vec3 fragDirection;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform float _Blend;
        uniform float _Exposure;
        uniform vec4 _Tint;
        uniform float _Rotation;
        uniform float _RotationB;
        out vec4 finalColor;
        vec2 panorama(vec3 d, float degrees)
        {
            float yaw = atan(d.x, d.z) - radians(degrees);
            return vec2(fract(yaw / 6.2831853 + 0.5), asin(clamp(d.y, -1.0, 1.0)) / 3.1415927 + 0.5);
        }
        void main()
        {
            vec3 d = normalize(fragDirection);
            vec3 a = texture(texture0, panorama(d, _Rotation)).rgb;
            vec3 b = texture(texture1, panorama(d, _RotationB)).rgb;
            vec3 tint = _Tint.a > 0.0 ? _Tint.rgb : vec3(1.0);
            vec3 rgb = mix(a, b, clamp(_Blend, 0.0, 1.0)) * tint * (_Exposure > 0.0 ? _Exposure : 1.0);
            finalColor = vec4(rgb, 1.0);
        }
        """;

    public static string SurfaceFragment(bool lit) =>
        SurfaceFragmentTemplate.Replace("__LIT__", lit ? "1" : "0", StringComparison.Ordinal)
            .Replace("__MAX_POINTS__", MaxPointLights.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
