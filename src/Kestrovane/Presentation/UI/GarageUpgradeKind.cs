using Kestrovane.Engine.Rendering;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>What differs between the four upgrade kinds: names, colour and the service behind the card.</summary>
internal sealed record GarageUpgradeKind(
    string Name,
    string TitleLine,
    Color CategoryColor,
    Func<RocketTier, int> LoadLevel,
    TryGetUpgradeCost TryGetNextLevelCost,
    Func<RocketTier, bool> TryPurchaseNextLevel);
