
namespace Kestrovane.Progression;

/// <summary>Prices of the next upgrade level: a base price per kind and level, scaled per rocket.</summary>
public static class UpgradeCostCalculator
{
    // Indexed by the current level; the entry is the price of the next one.
    private static readonly int[] EnginePowerBaseCosts = [25, 60, 140, 300, 650];
    private static readonly int[] FuelCapacityBaseCosts = [12, 30, 60, 120, 240];
    private static readonly int[] HullBaseCosts = [15, 35, 70, 140, 280];
    private static readonly int[] LateralControlBaseCosts = [10, 25, 50, 100, 200];

    /// <summary>False with cost 0 when there is no next level (current level outside 0..4).</summary>
    public static bool TryGetUpgradeCost(RocketTier rocketTier, UpgradeType upgradeType, int currentLevel, out int cost)
    {
        var baseCosts = upgradeType switch
        {
            UpgradeType.Hull => HullBaseCosts,
            UpgradeType.LateralControl => LateralControlBaseCosts,
            UpgradeType.FuelCapacity => FuelCapacityBaseCosts,
            _ => EnginePowerBaseCosts,
        };

        if (currentLevel < 0 || currentLevel >= baseCosts.Length)
        {
            cost = 0;
            return false;
        }

        // Single precision and ties to even: the published prices (40.5 -> 40, 1462.5 -> 1462) depend on both.
        float product = baseCosts[currentLevel] * GetRocketCostMultiplier(rocketTier);
        cost = (int)MathF.Round(product, MidpointRounding.ToEven);
        return true;
    }

    public static float GetRocketCostMultiplier(RocketTier rocketTier) => rocketTier switch
    {
        RocketTier.MK2 => 1.35f,
        RocketTier.MK3 => 1.75f,
        RocketTier.MK4 => 2.25f,
        RocketTier.MK5 => 3.0f,
        _ => 1.0f,
    };
}
