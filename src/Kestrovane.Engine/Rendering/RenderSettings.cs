using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// The scene's fog, ambient light, sky material and sun, held by the current runtime (a new runtime starts from
/// the values of the one before). Plain values: what is set is what reads back.
/// </summary>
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

    public static bool Fog { get => Current.Values.Fog; set => Current.Values = Current.Values with { Fog = value }; }

    public static Color FogColor { get => Current.Values.FogColor; set => Current.Values = Current.Values with { FogColor = value }; }

    public static FogMode FogMode { get => Current.Values.FogMode; set => Current.Values = Current.Values with { FogMode = value }; }

    public static float FogDensity { get => Current.Values.FogDensity; set => Current.Values = Current.Values with { FogDensity = value }; }

    public static float FogStartDistance { get => Current.Values.FogStartDistance; set => Current.Values = Current.Values with { FogStartDistance = value }; }

    public static float FogEndDistance { get => Current.Values.FogEndDistance; set => Current.Values = Current.Values with { FogEndDistance = value }; }

    public static AmbientMode AmbientMode { get => Current.Values.AmbientMode; set => Current.Values = Current.Values with { AmbientMode = value }; }

    public static Color AmbientSkyColor { get => Current.Values.AmbientSkyColor; set => Current.Values = Current.Values with { AmbientSkyColor = value }; }

    public static Color AmbientEquatorColor { get => Current.Values.AmbientEquatorColor; set => Current.Values = Current.Values with { AmbientEquatorColor = value }; }

    public static Color AmbientGroundColor { get => Current.Values.AmbientGroundColor; set => Current.Values = Current.Values with { AmbientGroundColor = value }; }

    /// <summary>The flat ambient colour: the sky colour under another name.</summary>
    public static Color AmbientLight
    {
        get => AmbientSkyColor;
        set => AmbientSkyColor = value;
    }

    public static float AmbientIntensity { get => Current.Values.AmbientIntensity; set => Current.Values = Current.Values with { AmbientIntensity = value }; }

    /// <summary>The sky material cameras clearing to the sky draw; none leaves the sky at the fog colour.</summary>
    public static Material? Skybox { get => Current.Values.Skybox; set => Current.Values = Current.Values with { Skybox = value }; }

    /// <summary>The directional light that counts as the sun; none means the first enabled directional light.</summary>
    public static Light? Sun { get => Current.Values.Sun; set => Current.Values = Current.Values with { Sun = value }; }

    public static RenderSettingsSnapshot Capture() => Current.Values;

    public static void Restore(RenderSettingsSnapshot snapshot) => Current.Values = snapshot;

    /// <summary>Back to the values a fresh process starts with.</summary>
    public static void ResetToDefaults() => Restore(Defaults);

    private static Settings Current => EngineRuntime.Current.State<Settings>();

    private sealed class Settings : ICarriedState
    {
        public RenderSettingsSnapshot Values { get; set; } = Defaults;

        public object CarryOver() => new Settings { Values = Values };
    }
}
