using Kestrovane.Engine.Storage;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>The saved control mode: an int under "ControlMode", where only 1 means tilt.</summary>
public static class ControlModePreferences
{
    public const string ControlModeKey = SavedKeys.ControlModeKey;

    /// <summary><see cref="ControlMode.Tilt"/> when the stored value is exactly 1, else <see cref="ControlMode.Touch"/> (also when nothing is stored).</summary>
    public static ControlMode Load() => SavedKeys.ControlMode.Read() == (int)ControlMode.Tilt ? ControlMode.Tilt : ControlMode.Touch;

    /// <summary>Stores the mode and saves the store at once.</summary>
    public static void Save(ControlMode mode)
    {
        SavedKeys.ControlMode.Write((int)mode);
        Preferences.Save();
    }
}
