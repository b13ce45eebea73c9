/*
 * Copies the shared render settings, the sun's light and the on/off state of several scene objects
 * into an immutable value, and writes them back later. Capture has to run before the new scenery
 * changes any of these, and Restore after it is done with them. The value holds no scene objects,
 * so the caller passes them to both calls and should pass the same ones.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

/// <summary>
/// What the generated world takes over from the older scenery, as it was before: the sky, fog, ambient light
/// and sun, the cloud cards, the old ground and backdrop, and the atmosphere's hold on the lighting.
/// </summary>
internal readonly record struct TakenOverScenery(
    Material? Sky,
    bool Fog,
    FogMode FogMode,
    float FogDensity,
    Color FogColor,
    AmbientMode AmbientMode,
    Color AmbientSky,
    Color AmbientEquator,
    Color AmbientGround,
    Color SunColor,
    float SunIntensity,
    Quaternion SunRotation,
    bool CloudsEnabled,
    bool GroundActive,
    bool BackdropEnabled,
    bool ExternalLight)
{
    /// <summary>
    /// The sun is read without a check and must be alive; the other four may be null or destroyed
    /// and then count as off. Restore skips such an object too, unless a live one is passed there,
    /// which would be switched off.
    /// </summary>
    public static TakenOverScenery Capture(Light sun, Behaviour? clouds, GameObject? ground, Renderer? backdrop, RocketAtmosphereController? atmosphere) => new(
        RenderSettings.Skybox,
        RenderSettings.Fog,
        RenderSettings.FogMode,
        RenderSettings.FogDensity,
        RenderSettings.FogColor,
        RenderSettings.AmbientMode,
        RenderSettings.AmbientSkyColor,
        RenderSettings.AmbientEquatorColor,
        RenderSettings.AmbientGroundColor,
        sun.Color,
        sun.Intensity,
        sun.Transform.Rotation,
        clouds.IsAlive() && clouds!.Enabled,
        ground.IsAlive() && ground!.ActiveSelf,
        backdrop.IsAlive() && backdrop!.Enabled,
        atmosphere.IsAlive() && atmosphere!.ExternalLightingActive);

    public void Restore(Light? sun, Behaviour? clouds, GameObject? ground, Renderer? backdrop, RocketAtmosphereController? atmosphere)
    {
        // The atmosphere gets its flag back first, so the recorded fog, ambient and sun values
        // written below are the last word within this call.
        if (atmosphere.IsAlive())
        {
            atmosphere!.ExternalLightingActive = ExternalLight;
        }

        if (clouds.IsAlive())
        {
            clouds!.Enabled = CloudsEnabled;
        }

        if (ground.IsAlive())
        {
            ground!.SetActive(GroundActive);
        }

        if (backdrop.IsAlive())
        {
            backdrop!.Enabled = BackdropEnabled;
        }

        RenderSettings.Skybox = Sky;
        RenderSettings.Fog = Fog;
        RenderSettings.FogMode = FogMode;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.FogColor = FogColor;
        RenderSettings.AmbientMode = AmbientMode;
        RenderSettings.AmbientSkyColor = AmbientSky;
        RenderSettings.AmbientEquatorColor = AmbientEquator;
        RenderSettings.AmbientGroundColor = AmbientGround;
        // The sun may have been destroyed since the capture; the render settings above are
        // restored regardless.
        if (sun.IsAlive())
        {
            sun!.Color = SunColor;
            sun.Intensity = SunIntensity;
            sun.Transform.Rotation = SunRotation;
        }
    }
}
