using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.Timing;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;

namespace Kestrovane.Recording;

/// <summary>
/// Everything a flight starts from besides its frames: the build, the world mode and ratio (world units per
/// logical meter), the rocket and its four upgrade levels, the control mode, every seed the flight draws from,
/// the clocks and the screen as the flight scene loaded, the input of the frame before, and the whole saved
/// progress the flight reads (settings, keys, tutorial progress).
/// </summary>
public sealed record FlightSetup
{
    public required string GameVersion { get; init; }

    public required string SceneName { get; init; }

    public required bool FixedSpatialWorld { get; init; }

    public required float UnitsPerMeter { get; init; }

    public required bool DesktopPlatform { get; init; }

    public required RocketTier Tier { get; init; }

    /// <summary>Engine power, fuel capacity, hull and lateral control levels, in <see cref="UpgradeType"/> order.</summary>
    public required IReadOnlyList<int> UpgradeLevels { get; init; }

    public required ControlMode ControlMode { get; init; }

    /// <summary>The obstacle field's run seed (the pickups' streams derive from it); null when the flight had no field.</summary>
    public required int? RunSeed { get; init; }

    /// <summary>The coasting wind's seed; null when the rocket had no wind.</summary>
    public required int? WindSeed { get; init; }

    /// <summary>Where the engine's cosmetic generator stood (it also picks the side a wreck tips to).</summary>
    public required SeededRandomState Cosmetic { get; init; }

    public required ClockState Clock { get; init; }

    /// <summary>The screen, focus and the frame before the flight; its input is <see cref="PreviousInput"/>.</summary>
    public required RecordedFrame PreviousFrame { get; init; }

    /// <summary>The frame before the flight, encoded whole; null when the flight was the first thing the run polled.</summary>
    public required byte[]? PreviousInput { get; init; }

    public required IReadOnlyList<KeyValuePair<string, PreferenceValue>> Preferences { get; init; }
}
