/*
 * Checks that the global render settings can be saved and restored without loss, and that the
 * light list follows activation and the current host. The snapshot test sets the values, captures
 * them, overwrites them, restores, and compares both whole snapshots and single fields. The
 * settings are static, so the constructor resets them before each test.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Rendering;

public class LightingTests
{
    public LightingTests()
    {
        _ = new HeadlessHost();
        RenderSettings.ResetToDefaults();
    }

    [Fact]
    public void RestoringASnapshotGivesBackExactlyTheSavedValues()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        var sky = new Material(Shader.SkyName);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.58f, 0.72f, 0.8f, 1f);
        RenderSettings.FogDensity = 0.00011f;
        RenderSettings.FogStartDistance = 123.456f;
        // This and the other uneven values, such as 1/3 and a colour channel of 7, would expose
        // rounding, conversion to bytes or clamping on the way through the snapshot.
        RenderSettings.FogEndDistance = 98765.4321f;
        RenderSettings.AmbientMode = AmbientMode.Flat;
        RenderSettings.AmbientSkyColor = new Color(0.225f, 0.285f, 0.385f, 0.3f);
        RenderSettings.AmbientEquatorColor = new Color(1f / 3f, 0.1f, 0.2f, 1f);
        RenderSettings.AmbientGroundColor = new Color(0.09f, 0.0001f, 7f, 1f);
        RenderSettings.AmbientIntensity = 0.58f;
        RenderSettings.Skybox = sky;
        RenderSettings.Sun = sun;
        var saved = RenderSettings.Capture();

        // A component takes the lighting over...
        RenderSettings.Fog = false;
        // Each setting assigned above gets a different value here, so one that Restore skipped
        // would keep the wrong value.
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = Color.Black;
        RenderSettings.FogDensity = 1f;
        RenderSettings.FogStartDistance = 0f;
        RenderSettings.FogEndDistance = 1f;
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = Color.Red;
        RenderSettings.AmbientEquatorColor = Color.Red;
        RenderSettings.AmbientGroundColor = Color.Red;
        RenderSettings.AmbientIntensity = 2f;
        RenderSettings.Skybox = null;
        RenderSettings.Sun = null;
        // Shows that the snapshot did not follow the later changes, and that the equality check
        // below is able to fail.
        Assert.NotEqual(saved, RenderSettings.Capture());

        // ...and gives it back.
        RenderSettings.Restore(saved);

        Assert.Equal(saved, RenderSettings.Capture());
        // Comparing snapshots alone would miss a field that both Capture and Restore leave out, so
        // some are read back directly.
        Assert.True(RenderSettings.Fog);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
        Assert.Equal(98765.4321f, RenderSettings.FogEndDistance);
        Assert.Equal(new Color(0.09f, 0.0001f, 7f, 1f), RenderSettings.AmbientGroundColor);
        Assert.Equal(1f / 3f, RenderSettings.AmbientEquatorColor.R);
        Assert.Same(sky, RenderSettings.Skybox);
        Assert.Same(sun, RenderSettings.Sun);
    }

    [Fact]
    public void LightsListOnlyEnabledOnesOfTheCurrentRuntime()
    {
        var a = new GameObject("a").AddComponent<Light>();
        var b = new GameObject("b").AddComponent<Light>();
        // Deactivating the object is enough to take its light off the list; the component's own
        // flag is not touched.
        b.GameObject.SetActive(false);

        Assert.Equal([a], Light.AllLights);
        b.GameObject.SetActive(true);
        Assert.Equal([a, b], Light.AllLights);
        // A new host becomes the current runtime, and the lights of the previous one are no longer
        // listed.
        _ = new HeadlessHost();
        Assert.Empty(Light.AllLights);
    }
}
