namespace Kestrovane.Presentation.UI;

/// <summary>What an in-flight menu button does.</summary>
public enum MenuAction
{
    OpenMenu = 0,
    Resume = 1,
    Garage = 2,
    RestartFlight = 3,
    MainMenu = 4,
}
