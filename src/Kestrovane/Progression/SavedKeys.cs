using Kestrovane.Progression.Settings;

namespace Kestrovane.Progression;

/// <summary>
/// Every key the game keeps in the preference store, with its kind, the value a missing key reads as and the
/// range a stored value is read within; the player's settings are listed in <see cref="GameSettingsTable"/>.
/// Everything reads and writes the store through these entries. The texts are those of existing save files and
/// never change.
/// </summary>
public static class SavedKeys
{
    /// <summary>The one key without the product prefix.</summary>
    public const string ControlModeKey = "ControlMode";

    public const string TutorialPrefix = "Kestrovane.Tutorial.";

    /// <summary>Coins; a negative balance reads as 0.</summary>
    public static readonly SavedInt Credits = new("Kestrovane.Progression.Credits", 0, Minimum: 0);

    /// <summary>Best altitude in logical metres; anything not above 0, or not finite, reads as 0.</summary>
    public static readonly SavedFloat BestAltitudeMeters = new("Kestrovane.Progression.BestAltitudeMeters", 0f, 0f, float.MaxValue);

    public static readonly SavedTierInts EnginePowerLevels = Levels("Kestrovane.EnginePower");
    public static readonly SavedTierInts FuelCapacityLevels = Levels("Kestrovane.FuelCapacity");
    public static readonly SavedTierInts HullLevels = Levels("Kestrovane.Hull");
    public static readonly SavedTierInts LateralControlLevels = Levels("Kestrovane.LateralControl");

    /// <summary>The engine level all rockets shared before levels were kept per rocket: never written, read once by the migration and deleted.</summary>
    public static readonly SavedInt LegacyEnginePowerLevel = new("Kestrovane.Progression.EnginePowerLevel", 0, 0, UpgradeLevels.MaximumLevel);

    public static readonly SavedFlag EnginePowerMigrationComplete = new("Kestrovane.EnginePower.PerRocketMigrationComplete", Default: false);

    /// <summary>MK2 to MK5; exactly 1 is unlocked, any other value reads as locked (0). MK1 has no key.</summary>
    public static readonly SavedTierInts Unlocks = new(
        tier => tier == RocketTier.MK1 ? null : new SavedInt($"Kestrovane.Rocket.{tier}.Unlocked", 0, 0, 1, Clamp: false));

    /// <summary>The selected rocket, held to MK1..MK5; a missing key reads as the caller's default.</summary>
    public static readonly SavedInt SelectedTier = new("Kestrovane.RocketTier.Selected", (int)RocketTier.MK1, (int)RocketTier.MK1, (int)RocketTier.MK5);

    /// <summary>Written beside every selection for readers of the file; never read.</summary>
    public static readonly SavedInt HighestUnlockedTier = new("Kestrovane.RocketTier.HighestUnlocked", (int)RocketTier.MK1, (int)RocketTier.MK1, (int)RocketTier.MK5);

    /// <summary>1 is tilt steering; any other value reads as touch (0).</summary>
    public static readonly SavedInt ControlMode = new(ControlModeKey, 0, 0, 1, Clamp: false);

    /// <summary>0 while the introduction is pending, 1 completed, 2 skipped; any value but 0 counts as finished.</summary>
    public static readonly SavedInt TutorialIntroduction = new(TutorialPrefix + "Intro.v1", 0);

    public static readonly SavedFlag TutorialAutomaticHints = new(TutorialPrefix + "Automatic", Default: true);

    public static readonly SavedFlag TutorialCompletedRun = new(TutorialPrefix + "CompletedRun", Default: false);

    /// <summary>Followed by a hint's id, a flag per hint: shown and dismissed.</summary>
    public const string TutorialSeenPrefix = TutorialPrefix + "Seen.";

    /// <summary>Days of the daily sky kept: one slot per day number modulo this.</summary>
    public const int DailySlots = 7;

    /// <summary>Per slot, the day whose best it holds as yyyyMMdd; anything else reads as no day (0).</summary>
    public static readonly IReadOnlyList<SavedInt> DailyDates =
        [.. Enumerable.Range(1, DailySlots).Select(slot => new SavedInt($"Kestrovane.Daily.{slot}.Date", 0, 10101, 99991231, Clamp: false))];

    /// <summary>Per slot, that day's best altitude in logical metres; anything not above 0, or not finite, reads as 0.</summary>
    public static readonly IReadOnlyList<SavedFloat> DailyBests =
        [.. Enumerable.Range(1, DailySlots).Select(slot => new SavedFloat($"Kestrovane.Daily.{slot}.Best", 0f, 0f, float.MaxValue))];

    /// <summary>Every fixed key's text (the hints' keys, one per id, begin with <see cref="TutorialSeenPrefix"/>).</summary>
    public static IEnumerable<string> All
    {
        get
        {
            yield return Credits.Key;
            yield return BestAltitudeMeters.Key;
            foreach (var family in (SavedTierInts[])[EnginePowerLevels, FuelCapacityLevels, HullLevels, LateralControlLevels, Unlocks])
            {
                foreach (var key in family.Keys)
                {
                    yield return key.Key;
                }
            }

            yield return LegacyEnginePowerLevel.Key;
            yield return EnginePowerMigrationComplete.Key;
            yield return SelectedTier.Key;
            yield return HighestUnlockedTier.Key;
            yield return ControlMode.Key;
            yield return TutorialIntroduction.Key;
            yield return TutorialAutomaticHints.Key;
            yield return TutorialCompletedRun.Key;
            for (var slot = 0; slot < DailySlots; slot++)
            {
                yield return DailyDates[slot].Key;
                yield return DailyBests[slot].Key;
            }

            foreach (var setting in GameSettingsTable.Numbers)
            {
                yield return setting.Key;
            }

            foreach (var setting in GameSettingsTable.Keys)
            {
                yield return setting.Key;
            }
        }
    }

    // "{track}.MK1.Level" … "{track}.MK5.Level", held to 0..5.
    private static SavedTierInts Levels(string track) =>
        new(tier => new SavedInt($"{track}.{tier}.Level", 0, 0, UpgradeLevels.MaximumLevel));
}
