namespace Kestrovane.Engine.Rendering;

/// <summary>The scene's fog, ambient light, sky material and sun. Plain values: what is set is what reads back.</summary>
public static class RenderSettings
{
    private static readonly RenderSettingsSnapshot Defaults = new(
        Fog: false,
        FogColor: new Color(0.5f, 0.5f, 0.5f, 1f),
        FogMode: FogMode.ExponentialSquared,
        FogDensity: 0.01f,
        FogStartDistance: 0f,
        FogEndDistance: 300f,
        AmbientMode: AmbientMode.Trilight,
        AmbientSkyColor: new Color(0.212f, 0.227f, 0.259f, 1f),
        AmbientEquatorColor: new Color(0.114f, 0.125f, 0.133f, 1f),
        AmbientGroundColor: new Color(0.047f, 0.043f, 0.035f, 1f),
        AmbientIntensity: 1f,
        Skybox: null,
        Sun: null);

    static RenderSettings() => Restore(Defaults);

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; }

    public static FogMode FogMode { get; set; }

    public static float FogDensity { get; set; }

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; }

    public static AmbientMode AmbientMode { get; set; }

    public static Color AmbientSkyColor { get; set; }

    public static Color AmbientEquatorColor { get; set; }

    public static Color AmbientGroundColor { get; set; }

    /// <summary>The flat ambient colour: the sky colour under another name.</summary>
    public static Color AmbientLight
    {
        get => AmbientSkyColor;
        set => AmbientSkyColor = value;
    }

    public static float AmbientIntensity { get; set; }

    /// <summary>The sky material cameras clearing to the sky draw; none leaves the sky at the fog colour.</summary>
    public static Material? Skybox { get; set; }

    /// <summary>The directional light that counts as the sun; none means the first enabled directional light.</summary>
    public static Light? Sun { get; set; }

    public static RenderSettingsSnapshot Capture() => new(
        Fog, FogColor, FogMode, FogDensity, FogStartDistance, FogEndDistance,
        AmbientMode, AmbientSkyColor, AmbientEquatorColor, AmbientGroundColor, AmbientIntensity, Skybox, Sun);

    public static void Restore(RenderSettingsSnapshot snapshot)
    {
        Fog = snapshot.Fog;
        FogColor = snapshot.FogColor;
        FogMode = snapshot.FogMode;
        FogDensity = snapshot.FogDensity;
        FogStartDistance = snapshot.FogStartDistance;
        FogEndDistance = snapshot.FogEndDistance;
        AmbientMode = snapshot.AmbientMode;
        AmbientSkyColor = snapshot.AmbientSkyColor;
        AmbientEquatorColor = snapshot.AmbientEquatorColor;
        AmbientGroundColor = snapshot.AmbientGroundColor;
        AmbientIntensity = snapshot.AmbientIntensity;
        Skybox = snapshot.Skybox;
        Sun = snapshot.Sun;
    }

    /// <summary>Back to the values a fresh process starts with.</summary>
    public static void ResetToDefaults() => Restore(Defaults);
}
