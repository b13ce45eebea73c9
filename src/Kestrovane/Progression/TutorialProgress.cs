using System.Collections.Concurrent;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression;

/// <summary>
/// The tutorial's lasting state. Seen hints are only marked dirty and saved on the next <see cref="Flush"/>;
/// the introduction and the first crashed run are saved at once.
/// </summary>
public static class TutorialProgress
{
    public const string Prefix = SavedKeys.TutorialPrefix;

    private const int IntroductionPending = 0;
    private const int IntroductionCompleted = 1;
    private const int IntroductionSkipped = 2;

    // The hints ask for their flags every frame they are allowed; each id's key is built once per process.
    private static readonly ConcurrentDictionary<string, string> SeenKeys = new(StringComparer.Ordinal);

    // Unsaved progress belongs to the runtime whose store it waits for; a runtime created later keeps the store and the flag.
    private static PendingSave Pending => EngineRuntime.Current.State<PendingSave>();

    public static bool NeedsIntroduction => SavedKeys.TutorialIntroduction.Read() == IntroductionPending;

    public static bool AutomaticHints => SavedKeys.TutorialAutomaticHints.Read() && !NeedsIntroduction;

    /// <summary>True once a flight has ended in a crash.</summary>
    public static bool HasCompletedRun => SavedKeys.TutorialCompletedRun.Read();

    public static bool Seen(string id) => Preferences.GetInt(SeenKey(id), 0) != 0;

    /// <summary>Skipping the introduction turns automatic hints off for good; finishing it keeps them on.</summary>
    public static void FinishIntroduction(bool skipped)
    {
        SavedKeys.TutorialIntroduction.Write(skipped ? IntroductionSkipped : IntroductionCompleted);
        SavedKeys.TutorialAutomaticHints.Write(!skipped);
        Pending.Dirty = true;
        Flush();
    }

    public static void RecordRun()
    {
        SavedKeys.TutorialCompletedRun.Write(true);
        Pending.Dirty = true;
        Flush();
    }

    public static void MarkSeen(string id)
    {
        Preferences.SetInt(SeenKey(id), 1);
        Pending.Dirty = true;
    }

    /// <summary>Saves pending progress. After a failed save the changes stay pending so the next flush retries.</summary>
    public static void Flush()
    {
        var pending = Pending;
        if (!pending.Dirty)
        {
            return;
        }

        if (Preferences.Save())
        {
            pending.Dirty = false;
        }
    }

    private static string SeenKey(string id)
    {
        return SeenKeys.TryGetValue(id, out var key) ? key : SeenKeys.GetOrAdd(id, static i => SavedKeys.TutorialSeenPrefix + i);
    }

    private sealed class PendingSave : ICarriedState
    {
        public bool Dirty { get; set; }

        public object CarryOver() => new PendingSave { Dirty = Dirty };
    }
}
