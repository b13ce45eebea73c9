namespace Kestrovane.Presentation.UI;

/// <summary>What a main-menu action button does.</summary>
public enum MainMenuAction
{
    Play = 0,
    OpenSettings = 1,
    Back = 2,
    OpenGarage = 3,

    /// <summary>Saves and ends the program (desktop only).</summary>
    Quit = 4,

    /// <summary>Flies today's daily sky.</summary>
    Daily = 5,
}
