namespace Kestrovane.Progression.Settings;

/// <summary>The flight inputs the player can put on keys of their choosing.</summary>
public enum BoundAction
{
    Thrust = 0,
    BankLeft = 1,
    BankRight = 2,
    Pause = 3,
}
