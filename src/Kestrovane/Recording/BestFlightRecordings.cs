using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Storage;
using Kestrovane.Progression;

namespace Kestrovane.Recording;

/// <summary>
/// The best flight of each rocket, kept as a recording beside the saved progress ("preferences.best-MK3.kvflight"
/// next to "preferences.json"): one file per rocket, replaced atomically when a flight of that rocket climbs higher.
/// Only a store kept in a file has a place for them; with any other store there are none.
/// </summary>
public static class BestFlightRecordings
{
    /// <summary>A recording larger than this is not one of ours.</summary>
    public const int MaximumFileBytes = 16 * 1024 * 1024;

    /// <summary>Where <paramref name="tier"/>'s best flight is kept for the current store, or null when the store has no file.</summary>
    public static string? PathFor(RocketTier tier)
    {
        if (Preferences.Store is not JsonFilePreferenceStore { FilePath: var progress })
        {
            return null;
        }

        var folder = Path.GetDirectoryName(progress) ?? ".";
        return Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(progress)}.best-{tier}{FlightRecordingFile.Extension}");
    }

    /// <summary>
    /// The best flight kept for <paramref name="tier"/>. False when there is none; a file that cannot be read as one
    /// flight of that rocket is ignored with one line in the log.
    /// </summary>
    public static bool TryLoad(RocketTier tier, out FlightRecording recording)
    {
        recording = null!;
        if (PathFor(tier) is not { } path || !File.Exists(path))
        {
            return false;
        }

        if (!FlightRecordingFiles.TryReadFile(path, out var flights, out var problem))
        {
            Log.Warning($"The best {tier} flight \"{path}\" is ignored: {problem}.");
            return false;
        }

        if (flights.Count != 1 || flights[0].Setup.Tier != tier)
        {
            Log.Warning($"The best {tier} flight \"{path}\" is ignored: it is not one flight of that rocket.");
            return false;
        }

        recording = flights[0];
        return true;
    }

    /// <summary>Keeps <paramref name="recording"/> as its rocket's best when it climbed higher than the one kept; true when it did.</summary>
    public static bool KeepIfBest(FlightRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var tier = recording.Setup.Tier;
        var altitude = recording.Outcome.MaximumAltitudeMeters;
        if (!(altitude > 0f) || PathFor(tier) is not { } path)
        {
            return false;
        }

        if (TryLoad(tier, out var best) && best.Outcome.MaximumAltitudeMeters >= altitude)
        {
            return false;
        }

        if (!FlightRecordingFiles.TryWriteFile(path, [recording], out var problem))
        {
            Log.Warning($"The best {tier} flight could not be kept at \"{path}\": {problem}.");
            return false;
        }

        return true;
    }
}
