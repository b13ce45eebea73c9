using System.Diagnostics.CodeAnalysis;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression.Ghost;

/// <summary>
/// The best flight of each rocket as a ghost track, kept beside the saved progress ("prefs.ghost-MK3.kvghost" next to
/// "prefs.json"): one file per rocket, replaced (temporary file, flush, rename) only by a flight of that rocket that
/// climbed higher. Only a store kept in a file has a place for them; with any other store there are none.
/// </summary>
public static class GhostTracks
{
    public const string Extension = ".kvghost";

    /// <summary>A file larger than this is not one of ours (a 20-minute flight takes well under a megabyte).</summary>
    public const int MaximumFileBytes = 4 * 1024 * 1024;

    /// <summary>Where <paramref name="tier"/>'s track is kept for the current store, or null when the store has no file.</summary>
    public static string? PathFor(RocketTier tier)
    {
        if (Preferences.Store is not JsonFilePreferenceStore { FilePath: var progress })
        {
            return null;
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(progress)) ?? ".";
        return Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(progress)}.ghost-{tier}{Extension}");
    }

    /// <summary>
    /// The track kept for <paramref name="tier"/>; false when there is none. A file that cannot be read as a track
    /// of that rocket is ignored with one line in the log (and replaced by the next flight of that rocket).
    /// </summary>
    public static bool TryLoad(RocketTier tier, [NotNullWhen(true)] out GhostTrack? track)
    {
        track = null;
        if (PathFor(tier) is not { } path || !File.Exists(path))
        {
            return false;
        }

        string? problem;
        GhostTrack? read = null;
        try
        {
            var length = new FileInfo(path).Length;
            problem = length > MaximumFileBytes
                ? $"it is larger than {MaximumFileBytes / (1024 * 1024)} MB"
                : GhostTrackFile.TryRead(File.ReadAllBytes(path), out read, out var unreadable) ? null : unreadable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
        }

        if (read is not null && read.Tier != tier)
        {
            problem = $"it is a track of {read.Tier}";
        }

        if (problem is not null || read is null)
        {
            Log.Warning($"The ghost of the best {tier} flight \"{path}\" is ignored: {problem}.");
            return false;
        }

        track = read;
        return true;
    }

    /// <summary>
    /// Keeps <paramref name="track"/> as its rocket's best when it climbed higher than the one kept (or none is, or the
    /// one kept cannot be read); true when it did. A failed write is one line in the log and keeps the old file.
    /// </summary>
    public static bool KeepIfBest(GhostTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (!(track.MaximumAltitudeMeters > 0f) || PathFor(track.Tier) is not { } path)
        {
            return false;
        }

        if (TryLoad(track.Tier, out var kept) && kept.MaximumAltitudeMeters >= track.MaximumAltitudeMeters)
        {
            return false;
        }

        var temporary = Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(GhostTrackFile.Write(track));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the old track stays, and the next best overwrites the leftover.
            }

            Log.Warning($"The ghost of the best {track.Tier} flight could not be kept at \"{path}\": {e.Message}");
            return false;
        }
    }
}
