namespace Kestrovane.Engine.Rendering;

/// <summary>Every scene lighting value at one moment, for components that take the lighting over and give it back.</summary>
public readonly record struct RenderSettingsSnapshot(
    bool Fog,
    Color FogColor,
    FogMode FogMode,
    float FogDensity,
    float FogStartDistance,
    float FogEndDistance,
    AmbientMode AmbientMode,
    Color AmbientSkyColor,
    Color AmbientEquatorColor,
    Color AmbientGroundColor,
    float AmbientIntensity,
    Material? Skybox,
    Light? Sun);
