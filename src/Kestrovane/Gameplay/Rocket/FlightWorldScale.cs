using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The ratio between the logical meters the game reasons in and the world units the physics runs in, fixed once
/// per process from the encounter settings; outside the flight scene, or with the fixed spatial world off, the
/// ratio is 1 and every conversion is the identity.
/// </summary>
public static partial class FlightWorldScale
{
    public const string FlightSceneName = "LaunchPrototype";

    /// <summary>Smallest ratio ever used; a zero, negative or non-numeric authored ratio reads as this.</summary>
    public const float MinimumUnitsPerMeter = 0.001f;

    private static bool configured;
    private static float unitsPerMeter = 1f;

    /// <summary>
    /// Set before start-up hooks run to choose the world mode regardless of the settings asset (the App's
    /// classic-world option sets false); null lets the asset decide.
    /// </summary>
    public static bool? FixedSpatialWorldOverride { get; set; }

    /// <summary>The fixed spatial world is on, the game is running and the flight scene is the active one.</summary>
    public static bool Enabled =>
        configured && Application.IsPlaying && string.Equals(SceneManager.ActiveSceneName, FlightSceneName, StringComparison.Ordinal);

    public static float UnitsPerMeter => Enabled ? unitsPerMeter : 1f;

    /// <summary>Reads the world mode and ratio from the settings asset; runs once per process before the first scene.</summary>
    [StartupHook(StartupStage.BeforeSceneLoad)]
    public static void Initialize()
    {
        ClearBinding();
        var settings = FlightEncounterSettings.Load();
        configured = FixedSpatialWorldOverride ?? settings?.useFixedSpatialWorld ?? false;
        unitsPerMeter = configured ? RatioFrom(settings?.worldUnitsPerLogicalMeter ?? 1f) : 1f;
    }

    public static float Logical(float physical) => physical / UnitsPerMeter;

    public static Vector3 Logical(Vector3 physical) => physical / UnitsPerMeter;

    public static float Physical(float logical) => UnitsPerMeter * logical;

    public static Vector3 Physical(Vector3 logical) => UnitsPerMeter * logical;

    /// <summary>Back to the state of a fresh process (ratio 1, nothing bound), so tests can initialise again.</summary>
    internal static void ResetForTests()
    {
        ClearBinding();
        configured = false;
        unitsPerMeter = 1f;
    }

    /// <summary>The authored ratio, never below the minimum; compared rather than maxed so that NaN cannot slip through.</summary>
    internal static float RatioFrom(float authored) =>
        float.IsFinite(authored) && authored > MinimumUnitsPerMeter ? authored : MinimumUnitsPerMeter;

    static partial void ClearBinding();
}
