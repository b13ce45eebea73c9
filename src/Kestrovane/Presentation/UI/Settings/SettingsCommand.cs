namespace Kestrovane.Presentation.UI.Settings;

/// <summary>What a settings-screen button does when pressed.</summary>
public enum SettingsCommand
{
    ShowPage = 0,

    /// <summary>Moves a setting by <see cref="SettingsButton.steps"/> among its allowed values, held at the ends.</summary>
    Step = 1,

    /// <summary>Moves a setting to its next allowed value, from the last back to the first (switches and cycles).</summary>
    Cycle = 2,

    /// <summary>Waits for the key to put on one of an action's slots.</summary>
    BindKey = 3,

    ResetKeys = 4,
}
