using Kestrovane.Engine.Storage;
using Kestrovane.Progression;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The saved rocket selection. The highest unlocked model is always derived from the unlock keys; its own
/// key is written for readers of the file but never trusted.
/// </summary>
public static class RocketTierPreferences
{
    public static RocketTier ClampTier(int value) => (RocketTier)Math.Clamp(value, (int)RocketTier.MK1, (int)RocketTier.MK5);

    /// <summary>
    /// Reads the selection clamped to a model; a selection that is not unlocked reads as MK1 and the repair
    /// is saved at once. <paramref name="defaultHighest"/> is not used: unlocks decide.
    /// </summary>
    public static void Load(RocketTier defaultSelected, RocketTier defaultHighest, out RocketTier selected, out RocketTier highest)
    {
        _ = defaultHighest;
        highest = RocketUnlockProgression.GetHighestUnlockedTier();
        selected = ClampTier(SavedKeys.SelectedTier.Read((int)defaultSelected));
        if (RocketUnlockProgression.IsUnlocked(selected))
        {
            return;
        }

        selected = RocketTier.MK1;
        SavedKeys.SelectedTier.Write((int)RocketTier.MK1);
        SavedKeys.HighestUnlockedTier.Write((int)highest);
        Preferences.Save();
    }

    /// <summary>
    /// Saves the selection (MK1 when <paramref name="selected"/> is locked or no model at all) with the
    /// highest unlocked model as the unlock keys say. <paramref name="highest"/> is not used.
    /// </summary>
    public static void Save(RocketTier selected, RocketTier highest)
    {
        _ = highest;
        var stored = IsModel(selected) && RocketUnlockProgression.IsUnlocked(selected) ? selected : RocketTier.MK1;
        SavedKeys.SelectedTier.Write((int)stored);
        SavedKeys.HighestUnlockedTier.Write((int)RocketUnlockProgression.GetHighestUnlockedTier());
        Preferences.Save();
    }

    private static bool IsModel(RocketTier tier) => tier is >= RocketTier.MK1 and <= RocketTier.MK5;
}
