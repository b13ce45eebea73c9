using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>The price of the level after <paramref name="currentLevel"/> for <paramref name="tier"/>, in coins; false at the last level.</summary>
internal delegate bool TryGetUpgradeCost(RocketTier tier, int currentLevel, out int cost);
