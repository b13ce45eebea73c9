namespace Kestrovane.Progression;

/// <summary>What unlocking a rocket takes: a best altitude reached (logical meters) and a coin price.</summary>
public readonly record struct RocketUnlockRequirement
{
    public RocketUnlockRequirement(float requiredBestAltitudeMeters, int creditCost)
    {
        RequiredBestAltitudeMeters = requiredBestAltitudeMeters;
        CreditCost = creditCost;
    }

    public float RequiredBestAltitudeMeters { get; }

    public int CreditCost { get; }
}
