namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// Our GLSL 330 programs. Positions, normals and light directions are in the engine's world space
/// (left-handed); only the matrices carry the conversion into GL's view, so lighting maths needs none.
/// </summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 8;

    /// <summary>
    /// The start of every lit surface's vertex program (surfaces, terrain, clouds): the inputs and matrices, the
    /// world position, normal, colour and depth it hands on, and <c>passSurface()</c>, which hands on the first
    /// three and returns the world position.
    /// </summary>
    public const string SurfaceVertexPreamble = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragDepth;
        vec4 passSurface()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            return world;
        }

        """;

    public const string SurfaceVertex = SurfaceVertexPreamble + """
        in vec2 vertexTexCoord;
        out vec2 fragUv;
        void main()
        {
            vec4 world = passSurface();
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
        out vec4 finalColor;

        """ + Fog + """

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

    /// <summary>The scene fog's uniforms and <c>fogFactor(depth)</c> (1 means no fog), shared by every fogged program.</summary>
    public const string Fog = """

        uniform int kvFogMode;
        uniform vec3 kvFogColor;
        uniform vec3 kvFogParams;

        float fogFactor(float depth)
        {
            if (kvFogMode == 1) return clamp((kvFogParams.z - depth) / max(kvFogParams.z - kvFogParams.y, 1e-5), 0.0, 1.0);
            if (kvFogMode == 2) return clamp(exp(-kvFogParams.x * depth), 0.0, 1.0);
            if (kvFogMode == 3) { float d = kvFogParams.x * depth; return clamp(exp(-d * d), 0.0, 1.0); }
            return 1.0;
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
        uniform sampler2D _TextureA;
        uniform sampler2D _TextureB;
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
            vec3 a = texture(_TextureA, panorama(d, _Rotation)).rgb;
            vec3 b = texture(_TextureB, panorama(d, _RotationB)).rgb;
            vec3 tint = _Tint.a > 0.0 ? _Tint.rgb : vec3(1.0);
            vec3 rgb = mix(a, b, clamp(_Blend, 0.0, 1.0)) * tint * (_Exposure > 0.0 ? _Exposure : 1.0);
            finalColor = vec4(rgb, 1.0);
        }
        """;

    /// <summary>The card program: "_BaseMap" × "_CloudTint", alpha × "_Opacity", unlit, then the scene's fog.</summary>
    public const string CloudCardFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        in float fragDepth;
        uniform sampler2D _BaseMap;
        uniform vec4 _CloudTint;
        uniform float _Opacity;
        out vec4 finalColor;

        """ + Fog + """

        void main()
        {
            vec4 base = texture(_BaseMap, fragUv) * _CloudTint;
            float alpha = base.a * clamp(_Opacity, 0.0, 1.0);
            if (alpha <= 0.002) discard;
            finalColor = vec4(mix(kvFogColor, base.rgb, fogFactor(fragDepth)), alpha);
        }
        """;

    /// <summary>
    /// The atmosphere backdrop: the mesh's xy (a unit quad) becomes the whole screen at the far plane, and each
    /// pixel gets its world view direction, so the backdrop sits behind everything whatever the camera does.
    /// </summary>
    public const string BackdropVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec3 fragDirection;
        out vec2 fragScreen;
        void main()
        {
            vec2 ndc = vertexPosition.xy * 2.0;
            fragScreen = ndc;
            vec3 view = vec3(ndc.x / matProjection[0][0], ndc.y / matProjection[1][1], -1.0);
            fragDirection = transpose(mat3(matView)) * view;
            gl_Position = vec4(ndc, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Haze, ground, cloud deck, stars, the planet's curve and its glowing rim from the atmosphere's eleven
    /// parameters, lit by the scene's sun.
    /// </summary>
    public const string BackdropFragment = """
        #version 330
        in vec3 fragDirection;
        in vec2 fragScreen;
        uniform float _AltitudeMeters;
        uniform float _AltitudeBlend;
        uniform float _HorizontalDrift;
        uniform float _HazeStrength;
        uniform float _CloudDensity;
        uniform float _GroundVisibility;
        uniform float _CloudDeckVisibility;
        uniform float _StarVisibility;
        uniform float _PlanetCurvature;
        uniform float _SpaceBlend;
        uniform float _AtmosphereRimStrength;
        uniform vec3 kvSunDirection;
        uniform vec3 kvSunColor;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        float hash3(vec3 p)
        {
            p = fract(p * 0.1031);
            p += dot(p, p.zyx + 31.32);
            return fract((p.x + p.y) * p.z);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        float fbm(vec2 p)
        {
            float sum = 0.0;
            float amplitude = 0.5;
            for (int i = 0; i < 4; i++)
            {
                sum += amplitude * noise(p);
                p = p * 2.07 + vec2(17.3, 9.1);
                amplitude *= 0.5;
            }
            return sum / 0.9375;
        }

        float clouds(vec2 p, float density)
        {
            float n = fbm(p);
            float edge = 1.0 - clamp(density, 0.0, 1.0);
            return smoothstep(edge * 0.75 + 0.2, edge * 0.75 + 0.42, n);
        }

        void main()
        {
            vec3 d = normalize(fragDirection);
            vec3 sun = normalize(-kvSunDirection);
            float sunLight = clamp(max(kvSunColor.r, max(kvSunColor.g, kvSunColor.b)), 0.35, 1.3);
            float curve = clamp(_PlanetCurvature, 0.0, 1.0);
            // How much of space shows through: the stars' fade-in darkens the sky before the space blend itself.
            float space = clamp(max(max(_SpaceBlend, 0.8 * _StarVisibility), _AltitudeBlend), 0.0, 1.0);
            float haze = clamp(_HazeStrength, 0.0, 1.2);

            // The horizon sinks and bends as the planet falls away beneath.
            float horizon = -0.012 - 0.15 * curve - 0.06 * curve * fragScreen.x * fragScreen.x;
            float e = d.y - horizon;
            float above = smoothstep(-0.003, 0.003, e);
            float azimuth = atan(d.x, d.z);
            float toSun = max(dot(d, sun), 0.0);

            // Sky: blue overhead, paler toward the horizon, darkening into space.
            float up = clamp(e / (1.0 - horizon), 0.0, 1.0);
            vec3 zenith = mix(vec3(0.2, 0.42, 0.82), vec3(0.006, 0.01, 0.03), space);
            vec3 low = mix(vec3(0.62, 0.77, 0.92), vec3(0.05, 0.1, 0.22), space);
            vec3 sky = mix(low, zenith, pow(up, 0.45));
            // Noise is spent only where it can show (each layer's weight is checked first).
            float skyBand = smoothstep(0.0, 0.04, e) * (1.0 - smoothstep(0.15, 0.45, up)) * clamp(_GroundVisibility, 0.0, 1.0);
            if (skyBand > 0.001)
            {
                float skyClouds = clouds(vec2(azimuth * 5.0 + _HorizontalDrift, 1.0 / (up + 0.08)), _CloudDensity) * skyBand;
                vec3 cloudLit = mix(vec3(0.78, 0.82, 0.88), vec3(1.0, 0.99, 0.97), 0.5 + 0.5 * toSun);
                sky = mix(sky, cloudLit, skyClouds * 0.9);
            }

            // Stars, only where the sky is dark enough for them.
            float starVisibility = clamp(_StarVisibility, 0.0, 1.0) * smoothstep(0.0, 0.05, e);
            if (starVisibility > 0.001)
            {
                vec3 cell = floor(d * 160.0);
                float h = hash3(cell);
                vec3 offset = fract(d * 160.0) - 0.5 - 0.35 * (vec3(hash3(cell + 7.1), hash3(cell + 3.7), hash3(cell + 5.3)) - 0.5);
                float star = step(0.965, h) * smoothstep(0.22, 0.05, length(offset)) * (0.5 + 0.5 * hash3(cell + 1.9));
                sky += vec3(0.9, 0.93, 1.0) * star * starVisibility;
            }

            // Below: fields fading out with height, then the cloud deck, over the dark planet.
            vec3 surface = vec3(0.0);
            if (above < 1.0)
            {
                float depthScale = 1.0 + _AltitudeMeters / 6000.0;
                vec2 ground = d.xz / max(-(d.y - horizon) + 0.02, 0.02) * (3.0 / depthScale) + vec2(_HorizontalDrift * 6.0, 0.0);
                surface = mix(vec3(0.06, 0.16, 0.3), vec3(0.1, 0.2, 0.16), noise(ground * 0.25));
                float groundVisibility = clamp(_GroundVisibility, 0.0, 1.0);
                if (groundVisibility > 0.001)
                {
                    vec3 land = mix(vec3(0.3, 0.44, 0.24), vec3(0.48, 0.5, 0.33), smoothstep(0.35, 0.7, fbm(ground * 1.3)));
                    surface = mix(surface, land, groundVisibility);
                }

                float deckVisibility = clamp(_CloudDeckVisibility, 0.0, 1.0);
                if (deckVisibility > 0.001)
                {
                    float deck = clouds(ground * 0.55 + 3.1, max(_CloudDensity, 0.35)) * deckVisibility;
                    vec3 deckColour = mix(vec3(0.7, 0.75, 0.84), vec3(0.98, 0.98, 1.0), clamp(0.35 + 0.65 * noise(ground * 2.1 + 9.0), 0.0, 1.0));
                    surface = mix(surface, deckColour, deck);
                }

                surface *= mix(1.0, 0.7, space) * sunLight;
            }

            // Haze thickens toward the horizon, both above and below it.
            float band = exp(-abs(e) * mix(22.0, 7.0, clamp(haze, 0.0, 1.0)));
            vec3 hazeColour = mix(vec3(0.78, 0.86, 0.93), vec3(0.45, 0.62, 0.9), space);
            vec3 colour = mix(surface, sky, above);
            colour = mix(colour, hazeColour, band * clamp(haze, 0.0, 1.0) * mix(0.85, 0.5, above));

            // The thin bright rim of air along the curved horizon seen from high up.
            float rim = exp(-abs(e) * 55.0) + 0.35 * exp(-max(e, 0.0) * 12.0) * above;
            colour += vec3(0.32, 0.58, 1.0) * rim * clamp(_AtmosphereRimStrength, 0.0, 1.0) * 0.75;

            // The sun and its glow, which the thinning air tightens.
            float glow = pow(toSun, mix(8.0, 64.0, space)) * mix(0.35, 0.2, space) + pow(toSun, 400.0) * 0.5;
            colour += vec3(1.0, 0.9, 0.72) * glow * above;
            colour = mix(colour, vec3(1.0, 0.98, 0.92), smoothstep(0.9993, 0.9997, toSun) * above);
            finalColor = vec4(colour, 1.0);
        }
        """;

    public static string SurfaceFragment(bool lit) =>
        SurfaceFragmentTemplate.Replace("__LIT__", lit ? "1" : "0", StringComparison.Ordinal)
            .Replace("__MAX_POINTS__", MaxPointLights.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
