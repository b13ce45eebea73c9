using System.Globalization;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.Progression.Daily;

/// <summary>
/// The daily sky: one obstacle field per UTC calendar day, the same for every player, drawn from a seed made of the
/// date's text ("yyyy-MM-dd") by a hash that never changes between runs, builds or machines.
/// </summary>
public static class DailySky
{
    /// <summary>
    /// Where today's date comes from, kept on the runtime (a new runtime keeps the one before's); null when the host
    /// gave none, and then there is no daily sky.
    /// </summary>
    public static IUtcDateSource? DateSource
    {
        get => EngineRuntime.Current.State<SourceSlot>().Source;
        set => EngineRuntime.Current.State<SourceSlot>().Source = value;
    }

    /// <summary>The date as the seed and the menu read it: "2027-01-03".</summary>
    public static string DateText(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The field seed of <paramref name="date"/>: 32-bit FNV-1a over the date's text, then a final mix so that
    /// neighbouring days differ in every bit rather than in the last few.
    /// </summary>
    public static int Seed(DateOnly date)
    {
        var hash = 2166136261u;
        foreach (var c in DateText(date))
        {
            hash = unchecked((hash ^ c) * 16777619u);
        }

        hash ^= hash >> 16;
        hash = unchecked(hash * 0x7FEB352Du);
        hash ^= hash >> 15;
        hash = unchecked(hash * 0x846CA68Bu);
        hash ^= hash >> 16;
        return unchecked((int)hash);
    }

    private sealed class SourceSlot : ICarriedState
    {
        public IUtcDateSource? Source { get; set; }

        public object CarryOver() => new SourceSlot { Source = Source };
    }
}
