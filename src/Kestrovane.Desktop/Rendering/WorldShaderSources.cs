namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// GLSL 330 programs of the generated world: the terrain (opaque, dithered fades so hillsides stay solid),
/// the clouds (transparent, soft-edged, opened around the rocket) and the procedural sky. Unset values
/// read 0, so every fade treats a zero range as "no fade".
/// </summary>
internal static class WorldShaderSources
{
    public const string TerrainVertex = ShaderSources.SurfaceVertexPreamble + """
        uniform float _DistantProjection;
        void main()
        {
            vec4 world = passSurface();
            fragDepth = -(matView * world).z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // Far scenery sits just inside the far plane: never clipped, always behind what is near.
            if (_DistantProjection > 0.5) gl_Position.z = gl_Position.w * 0.999995;
        }
        """;

    private const string Common = """
        uniform vec3 kvSunDirection;
        uniform vec3 kvSunColor;
        uniform vec3 kvAmbientSky;
        uniform vec3 kvAmbientEquator;
        uniform vec3 kvAmbientGround;
        uniform float _StageVisibility;
        uniform float _CullViewDepth;
        uniform float _CullStart;
        uniform float _CullEnd;
        uniform float _DistantProjection;

        """ + ShaderSources.Fog + """

        // 1 inside the cull start, 0 beyond its end; no fade while the range is unset.
        float cullFade(float depth, vec3 world)
        {
            if (_CullEnd <= _CullStart || _CullEnd <= 0.0) return 1.0;
            float d = _CullViewDepth > 0.5 ? depth : length(world.xz);
            return 1.0 - smoothstep(_CullStart, _CullEnd, d);
        }

        vec3 ambientFor(vec3 n)
        {
            return n.y >= 0.0 ? mix(kvAmbientEquator, kvAmbientSky, n.y) : mix(kvAmbientEquator, kvAmbientGround, -n.y);
        }

        // The world's colours are authored linear; the window shows them encoded for display.
        vec3 toDisplay(vec3 linear) { return pow(max(linear, vec3(0.0)), vec3(1.0 / 2.2)); }

        // Distant copies stand for scenery three times nearer: they fog as it would.
        float fogDepth(float depth) { return _DistantProjection > 0.5 ? depth * 0.3 : depth; }
        """;

    /// <summary>The terrain program; only the dithered variant discards, so the plain one keeps early depth rejection.</summary>
    public static string TerrainFragment(bool dithered) => TerrainFragmentTemplate.Replace("__DITHER__", dithered ? "1" : "0", StringComparison.Ordinal);

    private const string TerrainFragmentTemplate = """
        #version 330
        #define DITHER __DITHER__
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragDepth;
        uniform vec4 _Tint;
        uniform float _Detail;
        out vec4 finalColor;
        """ + Common + """

        // Interleaved gradient noise: an even, cheap dither threshold per pixel.
        float dither(vec2 p) { return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715)))); }

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        float valueNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }

        void main()
        {
        #if DITHER
            float visible = clamp(_StageVisibility, 0.0, 1.0) * cullFade(fragDepth, fragWorld);
            if (visible <= dither(gl_FragCoord.xy)) discard;
        #endif
            vec3 rgb = fragColor.rgb * (_Tint.a > 0.0 ? _Tint.rgb : vec3(1.0));
            if (_Detail > 0.0)
            {
                // Fine speckle near the camera breaks up the flat vertex colour; gone by 300 units.
                float grain = valueNoise(fragWorld.xz * 0.9) * 0.6 + valueNoise(fragWorld.xz * 0.23) * 0.4;
                rgb *= mix(1.0, 0.86 + 0.28 * grain, _Detail * (1.0 - smoothstep(40.0, 300.0, fragDepth)));
            }

            vec3 n = normalize(fragNormal);
            vec3 light = ambientFor(n) + kvSunColor * max(dot(n, -kvSunDirection), 0.0);
            rgb *= light;
            finalColor = vec4(toDisplay(mix(kvFogColor, rgb, fogFactor(fogDepth(fragDepth)))), 1.0);
        }
        """;

    public const string CloudVertex = ShaderSources.SurfaceVertexPreamble + """
        in vec2 vertexTexCoord;
        uniform float _DistantProjection;
        out vec2 fragUv;
        out float fragFacing;
        void main()
        {
            vec4 world = passSurface();
            fragUv = vertexTexCoord;
            vec3 view = (matView * world).xyz;
            fragDepth = -view.z;
            // How squarely the surface faces the eye: silhouettes soften where it turns away.
            vec3 viewNormal = mat3(matView) * normalize(fragNormal);
            fragFacing = abs(dot(normalize(viewNormal), normalize(view)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (_DistantProjection > 0.5) gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    public const string CloudFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        in float fragDepth;
        in float fragFacing;
        uniform float _FormationLighting;
        uniform vec4 _KVNCloudPassage;
        uniform vec4 _KVNCloudWake;
        out vec4 finalColor;
        """ + Common + """

        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = dot(n, -kvSunDirection);
            // Formations light softly (wrapped), single clouds a little harder; both keep a bright floor.
            float wrap = mix(0.25, 0.6, clamp(_FormationLighting, 0.0, 1.0));
            float diffuse = clamp((sun + wrap) / (1.0 + wrap), 0.0, 1.0);
            vec3 light = vec3(0.6) + 0.3 * ambientFor(n) + kvSunColor * diffuse * 0.42;
            vec3 rgb = fragColor.rgb * light;

            float edge = 1.0 - smoothstep(0.72, 1.02, length(fragUv));
            float silhouette = smoothstep(0.05, 0.5, fragFacing);
            float alpha = fragColor.a * clamp(_StageVisibility, 0.0, 1.0) * cullFade(fragDepth, fragWorld) * mix(0.5, 0.95, edge) * silhouette;
            if (_KVNCloudPassage.w > 0.0)
            {
                float r = _KVNCloudPassage.w;
                float d = min(distance(fragWorld, _KVNCloudPassage.xyz), _KVNCloudWake.w > 0.0 ? distance(fragWorld, _KVNCloudWake.xyz) : 1e9);
                alpha *= smoothstep(0.45 * r, r, d);
            }

            finalColor = vec4(toDisplay(mix(kvFogColor, rgb, fogFactor(fogDepth(fragDepth)) * 0.6 + 0.4)), clamp(alpha, 0.0, 1.0));
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragDirection;
        uniform vec3 kvSunDirection;
        uniform vec3 kvSunColor;
        uniform vec4 _SkyTint;
        uniform vec4 _GroundColor;
        uniform float _AtmosphereThickness;
        uniform float _SpaceBlend;
        uniform float _StarsVisibility;
        out vec4 finalColor;

        float hash(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453); }

        vec3 encode(vec3 linear) { return pow(max(linear, vec3(0.0)), vec3(1.0 / 2.2)); }

        void main()
        {
            vec3 d = normalize(fragDirection);
            float thickness = max(_AtmosphereThickness, 0.0);
            float space = clamp(_SpaceBlend, 0.0, 1.0);
            // The zenith keeps its deep authored tint; the horizon band is display-encoded like the fogged ground it meets.
            vec3 zenith = _SkyTint.rgb;
            vec3 horizon = encode(mix(_GroundColor.rgb * 1.05, _SkyTint.rgb * 1.3 + vec3(0.02, 0.04, 0.06), 0.3));
            float up = clamp(d.y, 0.0, 1.0);
            // A thicker atmosphere keeps the bright horizon band higher up the sky.
            float band = pow(1.0 - up, mix(8.0, 2.2, clamp(thickness, 0.0, 1.5) / 1.5));
            vec3 sky = mix(zenith, horizon, band);
            vec3 below = mix(horizon, encode(_GroundColor.rgb), smoothstep(0.0, 0.25, -d.y));
            vec3 rgb = d.y >= 0.0 ? sky : below;

            vec3 toSun = -kvSunDirection;
            float sunDot = max(dot(d, toSun), 0.0);
            rgb += kvSunColor * (pow(sunDot, 900.0) * 6.0 + pow(sunDot, 24.0) * 0.18 * (1.0 - 0.6 * space));

            if (_StarsVisibility > 0.0 && d.y > -0.1)
            {
                vec3 cell = floor(d * 180.0);
                float star = step(0.9965, hash(cell));
                rgb += vec3(star * _StarsVisibility * (0.6 + 0.4 * hash(cell + 7.0)));
            }

            finalColor = vec4(rgb, 1.0);
        }
        """;
}
