/*
 * Runs once per frame from LateUpdate, and also on enabling and after a settings change.
 * UpdateAtmosphere takes one visual altitude, turns it into blend factors and writes them to the
 * backdrop renderer as overrides. It then hands three of those factors to ApplySceneLighting,
 * which changes the scene-wide RenderSettings. Both halves work from the same altitude sample, so
 * sky, fog and ambient light stay in step.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

// The per-frame update: the backdrop's parameters, then the scene's fog and ambient light.
public sealed partial class RocketAtmosphereController
{
    private static readonly Color GroundFog = new(0.58f, 0.72f, 0.8f);
    private static readonly Color SpaceFog = new(0.035f, 0.075f, 0.15f);
    private static readonly Color GroundSky = new(0.44f, 0.57f, 0.72f);
    private static readonly Color SpaceSky = new(0.045f, 0.065f, 0.11f);
    private static readonly Color GroundEquator = new(0.36f, 0.46f, 0.54f);
    private static readonly Color SpaceEquator = new(0.035f, 0.045f, 0.075f);
    private static readonly Color GroundGround = new(0.2f, 0.25f, 0.26f);
    private static readonly Color SpaceGround = new(0.018f, 0.022f, 0.035f);

    /// <summary>Publishes the visual altitude and writes the backdrop and (unless another component owns it) the scene lighting.</summary>
    public void UpdateAtmosphere()
    {
        // If either object is gone, the last altitude, stage and overrides stay as they were.
        if (!target.IsAlive() || !atmosphereRenderer.IsAlive())
        {
            return;
        }

        var a = GetCurrentVisualAltitudeMeters();
        // RealVisualAltitude falls back to this stored value when the target is gone or the height
        // is not finite.
        VisualAltitudeMeters = a;
        CurrentVisualStage = GetStageIndex(a);

        var haze = HazeStrength(a);
        // Blends from 35 km to 85 km; 60 km gives 0.5.
        var space = Maths.Smoothstep((a - 35_000f) / 50_000f);
        var block = overrides ??= new MaterialPropertyBlock();
        // Loads the renderer's current overrides first, so writing the block back keeps properties
        // set elsewhere.
        atmosphereRenderer!.GetPropertyBlock(block);
        block.SetFloat(AltitudeMetersId, a);
        block.SetFloat(AltitudeBlendId, Maths.Smoothstep(a / MaximumVisualAltitude));
        block.SetFloat(HorizontalDriftId, target!.Position.X * horizontalParallaxScale);
        block.SetFloat(HazeStrengthId, haze);
        block.SetFloat(CloudDensityId, CloudDensity(a));
        block.SetFloat(GroundVisibilityId, 1f - Maths.Smoothstep((a - 900f) / 7600f));
        // A product of fade-in (4.5 to 12 km) and fade-out (32 to 65 km), so the deck is full
        // between 12 and 32 km.
        block.SetFloat(CloudDeckVisibilityId, Maths.Smoothstep((a - 4500f) / 7500f) * (1f - Maths.Smoothstep((a - 32_000f) / 33_000f)));
        block.SetFloat(StarVisibilityId, Maths.Smoothstep((a - 18_000f) / 32_000f));
        block.SetFloat(PlanetCurvatureId, Maths.Smoothstep((a - 12_000f) / 60_000f));
        block.SetFloat(SpaceBlendId, space);
        block.SetFloat(AtmosphereRimStrengthId, Maths.Smoothstep((a - 17_000f) / 35_000f));
        atmosphereRenderer.SetPropertyBlock(block);

        if (Application.IsPlaying && !ExternalLightingActive)
        {
            ApplySceneLighting(Maths.Smoothstep((a - 20_000f) / 50_000f), space, haze);
        }
    }

    private void ApplySceneLighting(float upper, float space, float haze)
    {
        var u = Maths.Clamp01(upper);
        var s = Maths.Clamp01(space);
        if (adjustSceneFog)
        {
            // Fog colour and distances finish blending at 70 km, before space reaches 0.92 near 76
            // km and fog switches off.
            RenderSettings.Fog = space < 0.92f;
            RenderSettings.FogColor = Color.Lerp(GroundFog, SpaceFog, u);
            RenderSettings.FogStartDistance = Maths.Lerp(groundFogStartDistance, spaceFogStartDistance, u);
            RenderSettings.FogEndDistance = Maths.Lerp(groundFogEndDistance, spaceFogEndDistance, u);
        }

        RenderSettings.AmbientSkyColor = Color.Lerp(GroundSky, SpaceSky, s);
        RenderSettings.AmbientEquatorColor = Color.Lerp(GroundEquator, SpaceEquator, s);
        RenderSettings.AmbientGroundColor = Color.Lerp(GroundGround, SpaceGround, s);
        RenderSettings.AmbientIntensity = Maths.Lerp(1.05f, 0.58f, s);
        // Haze may be set as high as 1.2; the clamp caps density at 0.01.
        RenderSettings.FogDensity = 0.01f * Maths.Clamp01(haze);
    }
}
