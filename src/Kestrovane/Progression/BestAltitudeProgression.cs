using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression;

/// <summary>The highest altitude ever reached, in logical meters; it gates rocket unlocks.</summary>
public static class BestAltitudeProgression
{
    // NaN must not survive a max(0, x) (it would poison every comparison), and infinity would pass every unlock
    // gate: the key's entry reads both as no altitude at all.
    private static readonly SavedFloat BestAltitude = SavedKeys.BestAltitudeMeters;

    public static float LoadBestAltitudeMeters() => BestAltitude.Read();

    /// <summary>Keeps the higher of the stored best and the given altitude; returns the best after the call.</summary>
    public static float RecordBestAltitude(float altitudeMeters)
    {
        if (WriteIfHigher(altitudeMeters))
        {
            Preferences.Save();
        }

        return LoadBestAltitudeMeters();
    }

    /// <summary>Writes the altitude when it beats the stored best, without saving; true when it wrote.</summary>
    internal static bool WriteIfHigher(float altitudeMeters)
    {
        var candidate = BestAltitude.Usable(altitudeMeters);
        if (LoadBestAltitudeMeters() >= candidate)
        {
            return false;
        }

        // Another game on the same save file may have flown higher meanwhile: the higher record stays.
        BestAltitude.Write(candidate, PreferenceMerge.Highest);
        return true;
    }
}
