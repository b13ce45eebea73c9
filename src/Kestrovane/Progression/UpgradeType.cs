namespace Kestrovane.Progression;

/// <summary>The four upgrade tracks every rocket has.</summary>
public enum UpgradeType
{
    EnginePower = 0,
    FuelCapacity = 1,
    Hull = 2,
    LateralControl = 3,
}
