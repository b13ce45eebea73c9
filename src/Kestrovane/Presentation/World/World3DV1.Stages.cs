/*
 * Drives sky, fog, stage visibility and clouds from the visual altitude, frame by frame.
 * LateUpdate first resets the base lighting, then calls UpdateAltitudeStage, which sets the lower
 * blend and hands over to the high and final stages; each overwrites sky and fog values only above
 * its own threshold. The constants where one stage ends equal those where the next begins, so
 * change them in pairs or the sky will jump. UpdateClouds must run after the stages, because it
 * reads the visibility they store in the cloud materials.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Presentation;

// Per frame: the altitude stages fade in and out, the sky darkens toward space, the clouds drift, fade
// above 20 km and draw back to front, and the rocket's wake is published to the cloud shader.
public sealed partial class World3DV1
{
    /// <summary>Every cloud is off above this visual altitude, metres.</summary>
    public const float CloudCeiling = 22_000f;

    /// <summary>Rocket moves farther than this snap the wake, world units.</summary>
    public const float WakeJumpDistance = 500f;

    /// <summary>Time constant of the wake trailing the rocket, seconds.</summary>
    public const float WakeTimeConstant = 0.65f;

    private static readonly int SkyTintId = Shader.PropertyToId("_SkyTint");
    private static readonly int AtmosphereThicknessId = Shader.PropertyToId("_AtmosphereThickness");
    private static readonly int GroundColorId = Shader.PropertyToId("_GroundColor");
    private static readonly int SpaceBlendId = Shader.PropertyToId("_SpaceBlend");
    private static readonly int StarsVisibilityId = Shader.PropertyToId("_StarsVisibility");

    private void UpdateAltitudeStage(float a)
    {
        // Returning here leaves the values from ApplyLighting in force. The materials used with !
        // below are expected to exist once the stage does.
        if (!altitudeStage.IsAlive() || runtimeSky is null || skyMaterial is null)
        {
            return;
        }

        var sky = runtimeSky;
        // Only the final stage raises these two, and it returns early at or below 12,000 m;
        // without the reset, stars could remain after a fast descent.
        sky.SetFloat(SpaceBlendId, 0f);
        sky.SetFloat(StarsVisibilityId, 0f);

        // Fades in from 1000 to 1750 m; the lower cloud deck follows between 2200 and 3400 m.
        var c = Smooth((a - 1000f) / 750f);
        SetActive(altitudeStage, c > 0f);
        upperCloudMaterial!.SetFloat(StageVisibilityId, c);
        deckCloudMaterial!.SetFloat(StageVisibilityId, Smooth((a - 2200f) / 1200f));

        horizonFade!.SetFloat(CullViewDepthId, 1f);
        // At c = 0 the fade starts at 100,000, beyond the 80,000 ViewDistance, and at c = 1 it
        // spans 10,500 to 11,900. The end stays above the start throughout.
        horizonFade.SetFloat(CullStartId, 100_000f - 89_500f * c);
        horizonFade.SetFloat(CullEndId, 100_001f - 88_101f * c);
        foreach (var renderer in distantTerrain)
        {
            renderer.SetPropertyBlock(horizonFade);
        }

        var g = Smooth((a - 1000f) / 4000f);
        var hazeBlue = new Color(0.4f, 0.59f, 0.8f, 1f);
        // Blends from the authored skyMaterial, not from the working copy being written; reading
        // the copy would compound the blend every frame.
        sky.SetColor(SkyTintId, Color.LerpUnclamped(skyMaterial.GetColor(SkyTintId), new Color(0.1f, 0.3f, 0.65f, 1f), g));
        sky.SetFloat(AtmosphereThicknessId, Maths.Lerp(skyMaterial.GetFloat(AtmosphereThicknessId), 0.76f, g));
        sky.SetColor(GroundColorId, Color.LerpUnclamped(skyMaterial.GetColor(GroundColorId), hazeBlue, g));
        RenderSettings.FogColor = Color.LerpUnclamped(hazeColor, hazeBlue, g);
        // Two blends in sequence: towards 0.000075 from 1000 to 3000 m, then up to 0.000085 from
        // 3500 to 5000 m, the value the high stage starts with. With the default density, 2000 m
        // gives 0.0000925.
        RenderSettings.FogDensity = Maths.Lerp(Maths.Lerp(EffectiveFogDensity, 0.000075f, Smooth((a - 1000f) / 2000f)), 0.000085f, Smooth((a - 3500f) / 1500f));

        var o = Smooth((a - 1500f) / 1300f);
        hillsideFade!.SetFloat(StageVisibilityId, 1f - o);
        foreach (var renderer in hillsideDetails)
        {
            renderer.SetPropertyBlock(hillsideFade);
            // Once fully faded, above 2800 m, the renderers are switched off rather than drawn
            // invisibly.
            renderer.Enabled = o < 1f;
        }

        // The order matters: both calls overwrite sky and fog values set above.
        UpdateHighAltitudeStage(a);
        UpdateFinalAltitudeStage(a);
    }

    private void UpdateHighAltitudeStage(float a)
    {
        var b2 = Smooth((a - 5000f) / 1500f);
        SetActive(highAltitudeStage, b2 > 0f);
        highDeckMaterial!.SetFloat(StageVisibilityId, b2);
        highMidMaterial!.SetFloat(StageVisibilityId, b2);
        // Runs before the early return, so descending below 5000 m also puts the cloud horizon
        // back to 100,000.
        foreach (var material in (ReadOnlySpan<Material?>)[upperCloudMaterial, deckCloudMaterial, highDeckMaterial, highMidMaterial])
        {
            SetCloudHorizon(material!, 100_000f - 90_000f * b2, 100_001f - 88_101f * b2);
        }

        if (a <= 5000f)
        {
            return;
        }

        // Spans 5000 to 12,000 m. Halfway, at 8500 m, s2 is 0.5 and the tint is (0.0775, 0.24,
        // 0.555).
        var s2 = Smooth((a - 5000f) / 7000f);
        runtimeSky!.SetColor(SkyTintId, new Color(0.1f - 0.045f * s2, 0.3f - 0.12f * s2, 0.65f - 0.19f * s2, 1f));
        runtimeSky.SetFloat(AtmosphereThicknessId, 0.76f - 0.18f * s2);
        var ground = new Color(0.4f - 0.08f * s2, 0.59f - 0.08f * s2, 0.8f - 0.06f * s2, 1f);
        runtimeSky.SetColor(GroundColorId, ground);
        RenderSettings.FogColor = ground;
        RenderSettings.FogDensity = 0.000085f - 0.00004f * s2;
    }

    private void UpdateFinalAltitudeStage(float a)
    {
        var b3 = Smooth((a - 12_000f) / 2000f);
        SetActive(finalAltitudeStage, b3 > 0f);
        finalCloudMaterial!.SetFloat(StageVisibilityId, b3);
        finalTerrainMaterial!.SetFloat(StageVisibilityId, b3);
        // Visibility and activation are already updated at this point, so the stage is hidden on
        // descent while the high stage's sky and fog stay in place.
        if (b3 <= 0f)
        {
            return;
        }

        if (viewCamera.IsAlive())
        {
            // A box centred on the camera meets the view in every direction, so culling by bounds
            // does not drop this scenery as the camera moves or turns.
            var bounds = new Bounds(viewCamera!.Transform.Position, new Vector3(24_000f));
            foreach (var renderer in finalScenery)
            {
                renderer.Bounds = bounds;
            }
        }

        var s3 = Smooth((a - 12_000f) / 13_000f);
        var sky = runtimeSky!;
        var tint = new Color(0.055f - 0.03f * s3, 0.18f - 0.095f * s3, 0.46f - 0.21f * s3, 1f);
        sky.SetFloat(AtmosphereThicknessId, 0.58f - 0.2f * s3);
        var ground = new Color(0.32f - 0.04f * s3, 0.51f - 0.05f * s3, 0.74f - 0.05f * s3, 1f);
        RenderSettings.FogDensity = 0.000045f - 0.000029f * s3;

        // t replaces the daytime colours with near-black between 20,000 and 26,000 m, and e goes
        // on darkening the ground colour until 30,000 m. Stars rise from 25,000 to 29,000 m, when
        // the sky is already mostly dark.
        var t = Smooth((a - 20_000f) / 6000f);
        var e = Smooth((a - 25_000f) / 5000f);
        sky.SetColor(SkyTintId, Color.LerpUnclamped(tint, new Color(0.0006f, 0.0012f, 0.004f, 1f), t));
        sky.SetColor(GroundColorId, Color.LerpUnclamped(ground, new Color(0.006f - 0.005f * e, 0.015f - 0.0125f * e, 0.042f - 0.034f * e, 1f), t));
        sky.SetFloat(SpaceBlendId, t);
        sky.SetFloat(StarsVisibilityId, Smooth((a - 25_000f) / 4000f));
        RenderSettings.FogColor = Color.LerpUnclamped(ground, new Color(0.055f, 0.1f, 0.18f, 1f), t);
    }

    private static void SetCloudHorizon(Material material, float start, float end)
    {
        material.SetFloat(CullStartId, start);
        material.SetFloat(CullEndId, end);
    }

    private static void SetActive(GameObject? stage, bool value)
    {
        // Called each frame, so it toggles only on a real change; a null or destroyed stage is
        // ignored.
        if (stage.IsAlive() && stage!.ActiveSelf != value)
        {
            stage.SetActive(value);
        }
    }

    private void UpdateCloudWake()
    {
        if (!Application.IsPlaying || !cloudFlightTarget.IsAlive())
        {
            return;
        }

        var p = cloudFlightTarget!.Position;
        cloudWakePosition = AdvanceWake(cloudWakePosition, p, Time.DeltaTime);
        // Outside play, or without a target, these globals keep their last values until Release
        // writes zero vectors.
        Shader.SetGlobalVector(CloudPassageId, new Vector4(p, 18f));
        Shader.SetGlobalVector(CloudWakeId, new Vector4(cloudWakePosition, 1f));
    }

    /// <summary>The wake point one step of <paramref name="deltaTime"/> seconds later: it snaps to a rocket more than 500 units away, else trails it with a 0.65 s time constant.</summary>
    public static Vector3 AdvanceWake(Vector3 wake, Vector3 rocket, float deltaTime)
    {
        // After a snap both points are equal, so the Lerp below has no effect. A distance of
        // exactly 500 still trails.
        if (Vector3.Distance(rocket, wake) > WakeJumpDistance)
        {
            wake = rocket;
        }

        // The exponential makes the trail independent of frame rate: for a resting rocket, two
        // half steps equal one full step. A step of 0.65 s closes about 63% of the gap; a zero or
        // negative step closes none.
        return Vector3.Lerp(wake, rocket, Maths.Clamp01(1f - MathF.Exp(-deltaTime / WakeTimeConstant)));
    }

    private void UpdateClouds(Vector3 offset)
    {
        // Without play the time is fixed at 0, so clouds hold still at their phase offsets.
        var time = Application.IsPlaying ? Time.GameTime : 0f;
        var v = 1f - SmoothRange(20_000f, CloudCeiling, VisualAltitude);
        var camera = viewCamera.IsAlive() ? viewCamera!.Transform : null;
        var eye = camera?.Position ?? Vector3.Zero;
        var forward = camera?.Forward ?? Vector3.UnitZ;
        for (var i = 0; i < clouds.Count; i++)
        {
            // clouds, cloudRenderers and cloudOrigins are paired by index and must stay in step.
            var renderer = cloudRenderers[i];
            var shared = renderer.SharedMaterial;
            // The block's value takes the place of the material's own, so the stage visibility is
            // multiplied in; otherwise clouds of a hidden stage would show. No material counts as
            // 0.
            cloudFade.SetFloat(StageVisibilityId, v * (shared is null ? 0f : shared.GetFloat(StageVisibilityId)));
            renderer.SetPropertyBlock(cloudFade);
            renderer.Enabled = v > 0f;

            var cloud = clouds[i];
            var lambda = cloud.LocalScale.X;
            // Drift is computed from the stored origin, not the last position, so errors do not
            // build up and the cloud stays within 28 and 12 times its scale. The index shifts the
            // phase so that clouds do not move in unison.
            var position = cloudOrigins[i] + offset + new Vector3(28f * lambda * MathF.Sin(0.012f * time + i), 0f, 12f * lambda * MathF.Sin(0.008f * time + i));
            cloud.Position = position;
            // Depth along the view axis is ranked in steps of 10 units: 250 gives −26, and
            // anything behind the camera gives −1.
            renderer.SortingOrder = CloudSortingOrder(Vector3.Dot(position - eye, forward));
        }
    }

    /// <summary>Transparent draw order of a cloud at view depth <paramref name="depth"/>: nearer clouds get higher orders and draw later.</summary>
    public static int CloudSortingOrder(float depth) => -1 - (int)Maths.Clamp(MathF.Round(depth / 10f, MidpointRounding.ToEven), 0f, 32_000f);
}
