namespace Kestrovane.Presentation.UI;

/// <summary>What holding a <see cref="MobileHoldButton"/> does.</summary>
public enum HoldCommand
{
    Thrust = 0,
    Left = 1,
    Right = 2,
}
