namespace Kestrovane.Presentation.UI;

/// <summary>Where a crash result button leads.</summary>
public enum CrashMenuAction
{
    Restart = 0,
    MainMenu = 1,
}
