using System.Globalization;

namespace Kestrovane.App.Flight;

/// <summary>The outcome of one autopilot flight.</summary>
public sealed record FlightSummary(
    float MaximumAltitudeMeters,
    double FlightSeconds,
    float FuelUsed,
    float HealthLeft,
    bool Crashed,
    string Ending,
    int ObstacleHits = 0,
    float ObstacleDamage = 0f,
    PickupCounts Pickups = default)
{
    /// <summary>The opening cards were up and the pilot passed them with "Skip tips".</summary>
    public bool OpeningSkipped { get; init; }

    /// <summary>Hints the pilot dismissed with "Skip".</summary>
    public int HintsSkipped { get; init; }

    /// <summary>What flew the flight, the line's first word.</summary>
    public string Pilot { get; init; } = "autopilot";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Pilot}: max altitude {MaximumAltitudeMeters:F1} m, flight time {FlightSeconds:F2} s, fuel used {FuelUsed:F1}, health left {HealthLeft:F0}, obstacle hits {ObstacleHits} ({ObstacleDamage:F1} damage), fuel cans {Pickups.FuelCollected}/{Pickups.FuelSpawned} collected, shields {Pickups.ShieldsCollected}/{Pickups.ShieldsSpawned} collected, ended: {Ending}{TutorialNote}");

    private string TutorialNote => (OpeningSkipped, HintsSkipped) switch
    {
        (false, 0) => "",
        (true, 0) => "; opening cards passed with Skip tips",
        (false, var hints) => string.Create(CultureInfo.InvariantCulture, $"; {hints} hint(s) passed with Skip"),
        (true, var hints) => string.Create(CultureInfo.InvariantCulture, $"; opening cards passed with Skip tips, {hints} hint(s) passed with Skip"),
    };
}
