/*
 * Checks how RocketAtmosphereController turns the rocket's height into a visual altitude, a stage,
 * shader parameters on the backdrop and the global fog and ambient light. The tests that need a
 * working scene build the nested Atmosphere, move the rocket, run a frame and then read the
 * controller, the backdrop's property block or RenderSettings. RenderSettings, Time and
 * Application are reached statically, so the fixture resets the render settings before each scene,
 * and the test that changes the time scale and build kind restores both in a finally block.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Presentation;

namespace Kestrovane.Tests.Presentation.World;

public class RocketAtmosphereControllerTests
{
    private sealed class Atmosphere
    {
        public Atmosphere(Action<RocketAtmosphereController>? configure = null)
        {
            Host = new HeadlessHost();
            RenderSettings.ResetToDefaults();
            Rocket = new GameObject("Rocket");
            var backdrop = new GameObject("Atmosphere Backdrop");
            backdrop.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
            Material = new Material(Shader.LitName);
            // This value matches none of the densities the controller is expected to publish, so a
            // write to the shared material would show up against it.
            Material.SetFloat("_CloudDensity", 0.5f);
            Backdrop = backdrop.AddComponent<MeshRenderer>();
            Backdrop.SharedMaterial = Material;
            // The references are set in the callback because the controller checks them while it
            // is being added; without them it disables itself at once.
            Controller = new GameObject("Atmosphere").AddComponent<RocketAtmosphereController>(c =>
            {
                c.target = Rocket.Transform;
                c.atmosphereRenderer = Backdrop;
                // Runs after the default wiring, so a test can override what was set above.
                configure?.Invoke(c);
            });
        }

        public HeadlessHost Host { get; }

        public GameObject Rocket { get; }

        public Material Material { get; }

        public MeshRenderer Backdrop { get; }

        public RocketAtmosphereController Controller { get; }

        /// <summary>
        /// Runs one frame before reading, since the altitude is worked out during the update. With
        /// the default scale one world unit counts as one metre.
        /// </summary>
        public float At(float height)
        {
            Rocket.Transform.Position = new Vector3(0f, height, 0f);
            Host.RunFrame();
            return Controller.VisualAltitudeMeters;
        }

        /// <summary>
        /// Reads only the renderer's override, not the material beneath it, so the result is what
        /// the controller published for this backdrop.
        /// </summary>
        public float Parameter(string name)
        {
            var block = new MaterialPropertyBlock();
            Backdrop.GetPropertyBlock(block);
            return block.GetFloat(name);
        }
    }

    /// <summary>
    /// A threshold belongs to the stage above it: 69 999 m is still stage 5 and 70 000 m is stage
    /// 6. Heights outside 0 to 100 000 m are clamped before the stage is chosen, so -50 gives 0 m
    /// and stage 0.
    /// </summary>
    [Theory]
    [InlineData(150_000f, 100_000f, 6)]
    [InlineData(70_000f, 70_000f, 6)]
    [InlineData(69_999f, 69_999f, 5)]
    [InlineData(1000f, 1000f, 1)]
    [InlineData(999f, 999f, 0)]
    [InlineData(-50f, 0f, 0)]
    public void TheVisualAltitudeIsClampedAndStaged(float height, float altitude, int stage)
    {
        var atmosphere = new Atmosphere();
        Assert.Equal(altitude, atmosphere.At(height));
        Assert.Equal(stage, atmosphere.Controller.CurrentVisualStage);
        Assert.Equal(stage, RocketAtmosphereController.GetStageIndex(altitude));
    }

    /// <summary>
    /// The curve is flat up to 1000 m and again from 70 000 m, which is why 500 and 1000 share a
    /// value, as do 70 000 and 90 000.
    /// </summary>
    [Theory]
    [InlineData(500f, 0.62f)]
    [InlineData(1000f, 0.62f)]
    [InlineData(6500f, 0.92f)]
    [InlineData(12_000f, 0.78f)]
    [InlineData(35_000f, 0.24f)]
    [InlineData(70_000f, 0.035f)]
    [InlineData(90_000f, 0.035f)]
    public void TheBackdropsCloudDensityFollowsItsBands(float height, float density)
    {
        var atmosphere = new Atmosphere();
        atmosphere.At(height);
        Assert.Equal(density, atmosphere.Parameter("_CloudDensity"), 4);
        Assert.Equal(height, atmosphere.Parameter("_AltitudeMeters"));
        // The shared material must keep its own density, because the override belongs in the
        // property block and other users of the material must not see it.
        Assert.Equal(0.5f, atmosphere.Material.GetFloat("_CloudDensity"));
    }

    /// <summary>
    /// The two heights lie on either side of the switch point. Coming back down must turn the fog
    /// on again, and a single frame must restore the ground values, so these settings follow the
    /// current altitude and do not ease over time.
    /// </summary>
    [Fact]
    public void TheFogSwitchesOffOnceSpaceIsNinetyTwoPercentBlendedAndAmbientDarkens()
    {
        var atmosphere = new Atmosphere();
        atmosphere.At(76_000f);
        Assert.True(RenderSettings.Fog);
        atmosphere.At(76_600f);
        Assert.False(RenderSettings.Fog);
        atmosphere.At(0f);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(new Color(0.44f, 0.57f, 0.72f), RenderSettings.AmbientSkyColor);
        Assert.Equal(1.05f, RenderSettings.AmbientIntensity, 5);
        Assert.Equal(40f, RenderSettings.FogStartDistance);
        Assert.Equal(0.01f, RenderSettings.FogDensity, 5);
    }

    [Fact]
    public void WhileAnotherComponentOwnsTheLightingOnlyTheBackdropChanges()
    {
        var atmosphere = new Atmosphere();
        atmosphere.Controller.ExternalLightingActive = true;
        // Captured after the flag is set and before the climb, so equality afterwards means the
        // frame at 40 000 m wrote none of the captured settings.
        var before = RenderSettings.Capture();
        atmosphere.At(40_000f);
        Assert.Equal(before, RenderSettings.Capture());
        // Proves the controller did update in that frame; otherwise unchanged lighting could
        // simply mean it was idle.
        Assert.True(atmosphere.Parameter("_SpaceBlend") > 0f);
    }

    [Fact]
    public void AReleaseBuildIgnoresTheOverrideAndADevelopmentBuildPreviewsTheClimbOnRealTime()
    {
        var atmosphere = new Atmosphere(c =>
        {
            c.visualAltitudeTestMode = true;
            c.visualAltitudePreset = VisualAltitudePreset.TenKilometers;
        });
        var wasDevelopment = Application.IsDevelopmentBuild;
        try
        {
            Application.IsDevelopmentBuild = false;
            Assert.Equal(300f, atmosphere.At(300f));

            Application.IsDevelopmentBuild = true;
            Assert.Equal(10_000f, atmosphere.At(300f));

            atmosphere.Controller.fastVisualAscentTest = true;
            atmosphere.Controller.ApplySettingsChange();
            // With game time stopped, reaching 5000 m after 12.5 seconds is possible only if the
            // preview advances on unscaled time.
            Time.TimeScale = 0f;
            atmosphere.Host.RunSeconds(12.5);
            Assert.Equal(5000f, atmosphere.Controller.GetCurrentVisualAltitudeMeters(), 0);
            Assert.Equal(5000f, atmosphere.Controller.VisualAltitudeMeters, 0);
        }
        finally
        {
            Time.TimeScale = 1f;
            Application.IsDevelopmentBuild = wasDevelopment;
        }
    }

    /// <summary>
    /// The values are set before the controller starts, and the bounds hold without a call to
    /// ApplySettingsChange. A fog end of 10 behind a start of 500 is pushed to 501, one unit past
    /// the start.
    /// </summary>
    [Fact]
    public void HostileSettingsAreBoundedAndNoParameterIsEverNaN()
    {
        var atmosphere = new Atmosphere(c =>
        {
            c.altitudeMetersPerWorldUnit = -3f;
            c.groundHazeStrength = float.NaN;
            c.groundCloudDensity = 7f;
            c.spaceHazeStrength = -1f;
            c.horizontalParallaxScale = float.PositiveInfinity;
            c.groundFogStartDistance = 500f;
            c.groundFogEndDistance = 10f;
            c.spaceFogEndDistance = float.NaN;
            c.fastVisualAscentDuration = 2f;
        });
        var controller = atmosphere.Controller;
        Assert.Equal(0.01f, controller.altitudeMetersPerWorldUnit);
        Assert.Equal(1f, controller.groundHazeStrength);
        Assert.Equal(1f, controller.groundCloudDensity);
        Assert.Equal(0f, controller.spaceHazeStrength);
        Assert.Equal(501f, controller.groundFogEndDistance);
        // A comparison with NaN is false, so this also shows that the NaN end distance was
        // replaced.
        Assert.True(controller.spaceFogEndDistance >= controller.spaceFogStartDistance + 1f);
        Assert.Equal(20f, controller.fastVisualAscentDuration);

        // Both coordinates are finite, but 1e30 squared no longer fits in a float, so unbounded
        // arithmetic on them could publish infinity or NaN.
        atmosphere.Rocket.Transform.Position = new Vector3(1e30f, float.MaxValue, 0f);
        atmosphere.Host.RunFrame();
        foreach (var name in (string[])["_AltitudeMeters", "_AltitudeBlend", "_HorizontalDrift", "_HazeStrength", "_CloudDensity", "_GroundVisibility", "_CloudDeckVisibility", "_StarVisibility", "_PlanetCurvature", "_SpaceBlend", "_AtmosphereRimStrength"])
        {
            Assert.True(float.IsFinite(atmosphere.Parameter(name)), name);
        }
    }

    [Fact]
    public void MissingReferencesLogTheErrorAndDisableTheController()
    {
        _ = new HeadlessHost();
        // Capture has to start before the component is added, because the error is logged during
        // creation and no frame is run here.
        using var logs = new LogCapture();
        var controller = new GameObject("Atmosphere").AddComponent<RocketAtmosphereController>();
        Assert.False(controller.Enabled);
        Assert.True(logs.Contains(LogLevel.Error, RocketAtmosphereController.MissingReferencesMessage));
    }
}
