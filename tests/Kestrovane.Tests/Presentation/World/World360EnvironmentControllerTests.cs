using System.Numerics;
using Kestrovane.Content;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;

namespace Kestrovane.Tests.Presentation.World;

public class World360EnvironmentControllerTests
{
    private sealed class Sky
    {
        /// <summary>
        /// The order matters: the host and the reset come before any scene object, and the
        /// atmosphere, sun and backdrop exist before the controller's callback assigns them.
        /// </summary>
        public Sky()
        {
            Host = new HeadlessHost();
            RenderSettings.ResetToDefaults();
            RenderSettings.Fog = false;
            RenderSettings.AmbientMode = AmbientMode.Flat;
            Rocket = new GameObject("Rocket");
            var backdrop = new GameObject("Backdrop").AddComponent<MeshRenderer>();
            backdrop.GameObject.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
            Backdrop = backdrop;
            Atmosphere = new GameObject("Atmosphere").AddComponent<RocketAtmosphereController>(a =>
            {
                a.target = Rocket.Transform;
                a.atmosphereRenderer = backdrop;
            });
            Sun = new GameObject("Sun").AddComponent<Light>(l => l.Type = LightType.Directional);
            // This rotation differs from the one the controller gives the sun, so a restore that
            // forgot the rotation would show up in the comparison.
            Sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
            RenderSettings.Sun = Sun;
            var cameraObject = new GameObject("Main Camera");
            Camera = cameraObject.AddComponent<Camera>();
            // Starting from SolidColor makes both the switch to Skybox and the later return to
            // this value observable.
            Camera.ClearFlags = CameraClearFlags.SolidColor;
            Controller = cameraObject.AddComponent<World360EnvironmentController>(c =>
            {
                c.altitudeSource = Atmosphere;
                c.groundSkybox = Panorama(Ground, 1f);
                c.upperAtmosphereSkybox = Panorama(Upper, 0.9f);
                c.cloudOceanSkybox = Panorama(Ocean, 0.7f);
                c.legacyAtmosphereBackdrop = backdrop;
                c.directionalLight = Sun;
            });
        }

        /// <summary>
        /// The names are what the blend test compares, so they must stay distinct. Property
        /// initialisers run before the constructor body, so the textures are ready when Panorama
        /// receives them.
        /// </summary>
        public Texture2D Ground { get; } = new(2, 1, "ground");

        public Texture2D Upper { get; } = new(2, 1, "upper");

        public Texture2D Ocean { get; } = new(2, 1, "ocean");

        public HeadlessHost Host { get; }

        public GameObject Rocket { get; }

        public MeshRenderer Backdrop { get; }

        public RocketAtmosphereController Atmosphere { get; }

        public Light Sun { get; }

        public Camera Camera { get; }

        public World360EnvironmentController Controller { get; }

        /// <summary>
        /// The null-forgiving operator hides that RuntimeSkybox may be null, so read this only
        /// while the controller holds its material.
        /// </summary>
        public Material Runtime => Controller.RuntimeSkybox!;

        /// <summary>
        /// The position is set before the frame runs, so that same frame already works with the new
        /// altitude.
        /// </summary>
        public void At(float meters)
        {
            Rocket.Transform.Position = new Vector3(0f, meters, 0f);
            Host.RunFrame();
        }

        private static Material Panorama(Texture2D texture, float exposure)
        {
            var material = new Material(Shader.SkyBlendName);
            material.SetTexture("_TextureA", texture);
            material.SetFloat("_Exposure", exposure);
            material.SetColor("_Tint", Color.White);
            return material;
        }
    }

    /// <summary>
    /// The rows pin midpoints and switch points: 5500 m is half way through ground to upper, at
    /// 6000 m the pair has already moved on to upper and ocean with the blend back at 0, and beyond
    /// 14000 m the blend stays at 1 instead of growing.
    /// </summary>
    [Theory]
    [InlineData(0f, "ground", "upper", 0f)]
    [InlineData(5500f, "ground", "upper", 0.5f)]
    [InlineData(6000f, "upper", "ocean", 0f)]
    [InlineData(12_500f, "upper", "ocean", 0.5f)]
    [InlineData(14_000f, "upper", "ocean", 1f)]
    [InlineData(50_000f, "upper", "ocean", 1f)]
    public void ThePanoramaPairAndItsBlendFollowTheAltitude(float meters, string a, string b, float blend)
    {
        var sky = new Sky();
        sky.At(meters);
        Assert.Equal(a, sky.Runtime.GetTexture("_TextureA")!.Name);
        Assert.Equal(b, sky.Runtime.GetTexture("_TextureB")!.Name);
        Assert.Equal(blend, sky.Runtime.GetFloat("_Blend"), 4);
        Assert.Equal(World360EnvironmentController.RuntimeSkyboxName, sky.Runtime.Name);
        Assert.Same(sky.Runtime, RenderSettings.Skybox);
        Assert.Equal(meters, sky.Controller.CurrentAltitudeMeters);
    }

    [Fact]
    public void TheDefaultSunPointsSlightlyDownTowardTheOppositeYaw()
    {
        var sky = new Sky();
        sky.At(0f);
        var forward = sky.Sun.Transform.Forward;
        // Forward is a unit vector, so a sun tilted 4 degrees downward has Y = -sin(4°), about
        // -0.0698.
        Assert.Equal(-MathF.Sin(4f * Rotations.DegToRad), forward.Y, 4);
        // Atan2 yields -180 to 180 degrees, so the result is wrapped into 0 to 360 before the
        // comparison: -38.8 becomes 321.2.
        var yaw = MathF.Atan2(forward.X, forward.Z) * Rotations.RadToDeg;
        Assert.Equal(321.2f, Maths.Repeat(yaw, 360f), 2);
    }

    [Fact]
    public void HighUpTheDuskAmbientAndTheBrighterSunTakeOver()
    {
        var sky = new Sky();
        sky.At(16_000f);
        Assert.Equal(AmbientMode.Trilight, RenderSettings.AmbientMode);
        var ambient = RenderSettings.AmbientSkyColor;
        Assert.Equal(0.225f, ambient.R, 4);
        Assert.Equal(0.285f, ambient.G, 4);
        Assert.Equal(0.385f, ambient.B, 4);
        Assert.Equal(0.82f, sky.Sun.Intensity, 4);
        // The equator colour is checked relative to the sky colour, here 0.75 x 0.225 = 0.16875,
        // so changing the sky red alone keeps this line valid.
        Assert.Equal(0.75f * ambient.R, RenderSettings.AmbientEquatorColor.R, 5);
        Assert.Equal(FogMode.ExponentialSquared, RenderSettings.FogMode);
        Assert.Equal(0.00005f, RenderSettings.FogDensity, 7);
        Assert.True(sky.Atmosphere.ExternalLightingActive);
    }

    [Fact]
    public void DisablingGivesBackExactlyTheSavedLightingAndEnablingTakesItAgain()
    {
        var sky = new Sky();
        // The controller is switched off and a frame is run before the snapshot, so the baseline
        // holds the settings as they are without its influence.
        sky.Controller.Enabled = false;
        sky.Host.RunFrame();
        var lighting = RenderSettings.Capture();
        var sun = (sky.Sun.Color, sky.Sun.Intensity, sky.Sun.Transform.Rotation);

        sky.Controller.Enabled = true;
        sky.At(9000f);
        // Without this check the equality after disabling would also pass for a controller that
        // never changed anything.
        Assert.NotEqual(lighting, RenderSettings.Capture());
        Assert.Equal(CameraClearFlags.Skybox, sky.Camera.ClearFlags);
        Assert.False(sky.Backdrop.Enabled);

        // The reference is kept here so that its destruction can be checked once the controller is
        // off.
        var runtime = sky.Runtime;
        sky.Controller.Enabled = false;
        Assert.Equal(lighting, RenderSettings.Capture());
        Assert.Equal(sun, (sky.Sun.Color, sky.Sun.Intensity, sky.Sun.Transform.Rotation));
        Assert.Equal(CameraClearFlags.SolidColor, sky.Camera.ClearFlags);
        Assert.True(sky.Backdrop.Enabled);
        Assert.False(sky.Atmosphere.ExternalLightingActive);
        // The restore checks above run before this frame, so the settings must come back during
        // the disabling itself; only the destruction of the material may wait for the frame.
        sky.Host.RunFrame();
        Assert.True(runtime.IsDestroyed);
    }

    [Fact]
    public void WhileTheGeneratedWorldRendersOnlyTheAltitudeIsPublished()
    {
        var sky = new Sky();
        sky.At(1000f);
        sky.Controller.ExternalWorldRendering = true;
        var lighting = RenderSettings.Capture();
        // At 12000 m the normal pair would be upper and ocean, so finding ground below proves that
        // the sky was left as it was at 1000 m.
        sky.At(12_000f);
        Assert.Equal(12_000f, sky.Controller.CurrentAltitudeMeters);
        Assert.Equal(lighting, RenderSettings.Capture());
        Assert.Equal("ground", sky.Runtime.GetTexture("_TextureA")!.Name);
    }

    [Fact]
    public void TransitionsAreKeptInOrder()
    {
        var sky = new Sky();
        var c = sky.Controller;
        (c.groundTransitionStart, c.groundTransitionEnd, c.highTransitionStart, c.highTransitionEnd) = (-5f, -10f, float.NaN, 0f);
        c.groundSunIntensity = -1f;
        c.ApplySettingsChange();
        // The broken input is repaired from left to right: -5 becomes 0, -10 becomes 1 so that it
        // lies above the start, NaN becomes 1, the end before it, and the last 0 becomes 2.
        Assert.Equal((0f, 1f, 1f, 2f), (c.groundTransitionStart, c.groundTransitionEnd, c.highTransitionStart, c.highTransitionEnd));
        Assert.Equal(0f, c.groundSunIntensity);
    }

    [Fact]
    public void ThePanoramasAreDeterministicAndSeamless()
    {
        _ = new HeadlessHost();
        (Texture2D Kept, SkyPanoramas.Look Look)[] panoramas =
        [
            (SkyPanoramas.Ground, SkyPanoramas.Look.Ground),
            (SkyPanoramas.UpperAtmosphere, SkyPanoramas.Look.Upper),
            (SkyPanoramas.CloudOcean, SkyPanoramas.Look.CloudOcean),
        ];
        Assert.Same(panoramas[0].Kept, SkyPanoramas.Ground);
        foreach (var (texture, look) in panoramas)
        {
            Assert.Equal((SkyPanoramas.Width, SkyPanoramas.Height), (texture.Width, texture.Height));
            Assert.True(texture.Pixels.SequenceEqual(SkyPanoramas.Generate(look, "again").Pixels), $"{texture.Name} comes out differently a second time");

            // Across the seam no row changes more than it does between neighbouring columns elsewhere.
            var pixels = texture.Pixels;
            for (var row = 0; row < texture.Height; row++)
            {
                var line = pixels.Slice(row * texture.Width, texture.Width);
                var inside = 0;
                for (var i = 0; i + 1 < line.Length; i++)
                {
                    inside = Math.Max(inside, Jump(line[i], line[i + 1]));
                }

                var seam = Jump(line[^1], line[0]);
                Assert.True(seam <= inside + 2, $"{texture.Name} row {row}: the seam jumps by {seam}, neighbours by at most {inside}");
            }
        }

        static int Jump(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
    }
}
