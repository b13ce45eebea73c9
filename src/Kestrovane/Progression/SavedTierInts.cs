namespace Kestrovane.Progression;

/// <summary>One saved whole number per rocket model, MK1 to MK5; a model may have none.</summary>
public sealed class SavedTierInts
{
    private readonly SavedInt?[] byTier = new SavedInt?[(int)RocketTier.MK5 + 1];

    public SavedTierInts(Func<RocketTier, SavedInt?> keyOf)
    {
        ArgumentNullException.ThrowIfNull(keyOf);
        for (var tier = RocketTier.MK1; tier <= RocketTier.MK5; tier++)
        {
            byTier[(int)tier] = keyOf(tier);
        }
    }

    /// <summary>The keys there are, from MK1 up.</summary>
    public IEnumerable<SavedInt> Keys => byTier.OfType<SavedInt>();

    /// <summary>The model's key; a value outside the five models reads as MK1's.</summary>
    public SavedInt? For(RocketTier tier) => byTier[(uint)tier < (uint)byTier.Length ? (int)tier : 0];
}
