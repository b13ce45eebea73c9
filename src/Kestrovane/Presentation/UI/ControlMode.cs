namespace Kestrovane.Presentation.UI;

/// <summary>How the player steers. Saved as an int under "ControlMode"; anything but 1 reads as touch.</summary>
public enum ControlMode
{
    Touch = 0,
    Tilt = 1,
}
