/*
 * Drives the blended sky, sun, ambient light and fog from one altitude reading, and holds the
 * snapshot that undoes those changes. OnEnable captures a SavedScene before altering anything,
 * creates the blend material and calls UpdateEnvironment once; LateUpdate then repeats that call.
 * OnDisable restores the snapshot before destroying the blend material, because Restore compares
 * the current sky with it. The transitions must be in the order that ApplySettingsChange enforces,
 * or the change of panorama pair would show.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

// The per-frame blend: the panorama pair and its factor, then sun, ambient and fog by altitude.
public sealed partial class World360EnvironmentController
{
    /// <summary>
    /// Ambient colour reached at 16 000 m, whatever transitions are configured.
    /// </summary>
    private static readonly Color DuskAmbient = new(0.2f, 0.26f, 0.36f, 1f);

    /// <summary>The sun's direction from the panoramas' (yaw, elevation): the light looks along its opposite.</summary>
    public static Vector3 SunDirection(Vector2 yawElevation) =>
        Vector3.Transform(Vector3.UnitZ, Rotations.Euler(-yawElevation.Y, yawElevation.X, 0f));

    private void UpdateEnvironment()
    {
        if (runtimeSkybox is null || !altitudeSource.IsAlive())
        {
            return;
        }

        var a = altitudeSource!.GetCurrentVisualAltitudeMeters();
        // Published before the early return, so readers still get a fresh altitude while another
        // renderer owns the sky and lighting.
        CurrentAltitudeMeters = a;
        if (ExternalWorldRendering)
        {
            return;
        }

        // The upper panorama ends pair 0 and begins pair 1, so the switch is invisible. With the
        // defaults, 5500 m blends ground and upper, 8000 m shows upper alone, and 12 500 m blends
        // upper and cloud ocean.
        var pair = a < groundTransitionEnd ? 0 : 1;
        var (from, to, beta) = pair == 0
            ? (groundSkybox!, upperAtmosphereSkybox!, RocketAtmosphereController.SmoothRange(groundTransitionStart, groundTransitionEnd, a))
            : (upperAtmosphereSkybox!, cloudOceanSkybox!, RocketAtmosphereController.SmoothRange(highTransitionStart, highTransitionEnd, a));
        // Textures are set just when the pair changes; activePair starts at −1, so a newly created
        // material receives both on its first update.
        if (pair != activePair)
        {
            runtimeSkybox.SetTexture(TextureAId, pair == 0 ? groundTexture : upperTexture);
            runtimeSkybox.SetTexture(TextureBId, pair == 0 ? upperTexture : cloudOceanTexture);
            activePair = pair;
        }

        var t = Maths.Clamp01(beta);
        runtimeSkybox.SetFloat(BlendId, beta);
        runtimeSkybox.SetFloat(ExposureId, Maths.Lerp(from.GetFloat(ExposureId), to.GetFloat(ExposureId), t));
        runtimeSkybox.SetColor(TintId, Color.LerpUnclamped(from.GetColor(TintId), to.GetColor(TintId), t));
        runtimeSkybox.SetFloat(RotationId, from.GetFloat(RotationId));
        // Both source materials keep their angle in "_Rotation"; the second one goes to
        // "_RotationB" so each panorama keeps its own turn during the blend.
        runtimeSkybox.SetFloat(RotationBId, to.GetFloat(RotationId));

        // Spans both panorama transitions, 5000–14 000 m by default, so the light keeps changing
        // while the sky rests on the upper panorama.
        var omega = Maths.Clamp01(RocketAtmosphereController.SmoothRange(groundTransitionStart, highTransitionEnd, a));
        // 0 up to 8000 m, 0.5 at 12 000 m, 1 from 16 000 m.
        var sigma = Maths.Smoothstep((a - 8000f) / 8000f);
        if (directionalLight.IsAlive())
        {
            var sun = directionalLight!;
            sun.Color = Color.LerpUnclamped(groundSunColor, highSunColor, omega);
            sun.Intensity = Maths.Lerp(groundSunIntensity, highSunIntensity, omega) + 0.1f * sigma;
            // Negated because the light shines from the sun toward the scene.
            sun.Transform.Rotation = Rotations.LookRotation(-SunDirection(sunYawElevation), Vector3.UnitY);
        }

        var sky = Color.Lerp(Color.LerpUnclamped(groundAmbient, highAmbient, omega), DuskAmbient, Maths.Clamp01(sigma));
        // A small lift on all three channels keeps the ambient light off black; equator and ground
        // below are fractions of this lifted colour.
        sky = new Color(sky.R + 0.025f, sky.G + 0.025f, sky.B + 0.025f, sky.A);
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = sky;
        RenderSettings.AmbientEquatorColor = Scale(sky, 0.75f);
        RenderSettings.AmbientGroundColor = Scale(sky, 0.4f);

        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = Color.LerpUnclamped(groundFog, highFog, omega);
        RenderSettings.FogDensity = Maths.Lerp(groundFogDensity, highFogDensity, omega);
    }

    private static Color Scale(Color color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A * factor);

    /// <summary>What the controller takes over, as it was before.</summary>
    private readonly record struct SavedScene(
        RenderSettingsSnapshot Lighting,
        Color SunColor,
        float SunIntensity,
        Quaternion SunRotation,
        CameraClearFlags ClearFlags,
        bool BackdropEnabled)
    {
        /// <summary>
        /// Has to run before the controller touches the scene, otherwise its own values would be
        /// saved as the earlier ones.
        /// </summary>
        public static SavedScene Capture(Light sun, Camera? camera, Renderer backdrop) => new(
            RenderSettings.Capture(),
            sun.Color,
            sun.Intensity,
            sun.Transform.Rotation,
            camera?.ClearFlags ?? CameraClearFlags.Skybox,
            backdrop.Enabled);

        public void Restore(Light? sun, Camera? camera, Renderer? backdrop, Material? runtimeSkybox)
        {
            var skybox = RenderSettings.Skybox;
            var restored = Lighting;
            if (!ReferenceEquals(skybox, runtimeSkybox))
            {
                // Someone else set the sky since: keep theirs.
                restored = restored with { Skybox = skybox };
            }

            RenderSettings.Restore(restored);
            // Sun, camera and backdrop may already be destroyed when the controller is disabled,
            // so each is checked separately and the others are still restored.
            if (sun is not null && !sun.IsDestroyed)
            {
                sun.Color = SunColor;
                sun.Intensity = SunIntensity;
                sun.Transform.Rotation = SunRotation;
            }

            if (camera is not null && !camera.IsDestroyed)
            {
                camera.ClearFlags = ClearFlags;
            }

            if (backdrop is not null && !backdrop.IsDestroyed)
            {
                // Puts back the earlier state, so a backdrop that was hidden beforehand stays
                // hidden.
                backdrop.Enabled = BackdropEnabled;
            }
        }
    }
}
