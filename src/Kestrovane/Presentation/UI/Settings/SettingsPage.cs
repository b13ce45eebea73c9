namespace Kestrovane.Presentation.UI.Settings;

/// <summary>The settings screen's pages, one shown at a time.</summary>
public enum SettingsPage
{
    Audio = 0,
    Display = 1,
    Controls = 2,
    Keys = 3,
    Accessibility = 4,
}
