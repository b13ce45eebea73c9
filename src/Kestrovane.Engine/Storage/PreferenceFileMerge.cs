namespace Kestrovane.Engine.Storage;

/// <summary>
/// What a save writes over a file another instance of the game may have saved since this one last read or wrote
/// it: the file as it is now, with each key this instance changed since then applied by its
/// <see cref="PreferenceMerge"/> rule.
/// </summary>
internal static class PreferenceFileMerge
{
    /// <param name="onDisk">The file as read just now, under the save lock; it becomes the result.</param>
    /// <param name="synced">This instance's values when it last read or wrote the file.</param>
    /// <param name="syncedKept">Keys whose entry was kept as read at that moment.</param>
    /// <param name="current">This instance's values now.</param>
    /// <param name="written">Keys the game wrote since then, with the rule of each.</param>
    public static PreferenceFileContents Apply(
        PreferenceFileContents onDisk,
        IReadOnlyDictionary<string, PreferenceValue> synced,
        IReadOnlySet<string> syncedKept,
        IReadOnlyDictionary<string, PreferenceValue> current,
        IReadOnlyDictionary<string, PreferenceMerge> written)
    {
        foreach (var (key, merge) in written)
        {
            var hasCurrent = current.TryGetValue(key, out var mine);
            var hasSynced = synced.TryGetValue(key, out var read);

            // Writing back what was read changes nothing, unless it replaces an entry kept as it was.
            if (!syncedKept.Contains(key) && hasCurrent == hasSynced && (!hasCurrent || Same(mine, read)))
            {
                continue;
            }

            if (!hasCurrent)
            {
                onDisk.Values.Remove(key);
                onDisk.Kept.Remove(key);
                continue;
            }

            var hasOnDisk = onDisk.Values.TryGetValue(key, out var theirs);
            var unusableOnDisk = !hasOnDisk && onDisk.Kept.ContainsKey(key);
            switch (merge)
            {
                case PreferenceMerge.Add when mine.Kind == PreferenceKind.Int && !unusableOnDisk
                                              && (!hasOnDisk || IsNumber(theirs)) && (!hasSynced || IsNumber(read)):
                    // A missing key read as 0, as a balance does.
                    var change = (long)mine.IntValue - (hasSynced ? AsInt(read) : 0);
                    var sum = (hasOnDisk ? AsInt(theirs) : 0) + change;
                    mine = PreferenceValue.Of((int)Math.Clamp(sum, int.MinValue, int.MaxValue));
                    break;
                case PreferenceMerge.Highest when hasOnDisk && IsNumber(theirs) && IsNumber(mine) && AsDouble(theirs) > AsDouble(mine):
                    continue;
            }

            onDisk.Values[key] = mine;
            onDisk.Kept.Remove(key);
        }

        return onDisk;
    }

    /// <summary>The same kind and the same value, floats bit for bit (so NaN equals NaN and −0 differs from 0).</summary>
    private static bool Same(PreferenceValue a, PreferenceValue b) => a.Kind == b.Kind && a.Kind switch
    {
        PreferenceKind.Int => a.IntValue == b.IntValue,
        PreferenceKind.Float => BitConverter.SingleToUInt32Bits(a.FloatValue) == BitConverter.SingleToUInt32Bits(b.FloatValue),
        _ => string.Equals(a.StringValue, b.StringValue, StringComparison.Ordinal),
    };

    private static bool IsNumber(PreferenceValue value) => value.Kind is PreferenceKind.Int or PreferenceKind.Float;

    /// <summary>The int the game reads for a number (see <see cref="PreferenceTable.GetInt"/>); NaN reads as 0.</summary>
    private static long AsInt(PreferenceValue value) => value.Kind == PreferenceKind.Int
        ? value.IntValue
        : float.IsNaN(value.FloatValue) ? 0 : PreferenceTable.TruncateToInt(value.FloatValue);

    private static double AsDouble(PreferenceValue value) => value.Kind == PreferenceKind.Int ? value.IntValue : value.FloatValue;
}
