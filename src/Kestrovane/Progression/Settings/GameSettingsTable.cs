using Kestrovane.Engine.Input;

namespace Kestrovane.Progression.Settings;

/// <summary>
/// Every setting the player can change: where it is stored (beside the progress, under "Kestrovane.Settings."),
/// its default and the values it may take. Everything reads settings through <see cref="GameSettings"/>, which
/// reads this table.
/// </summary>
public static class GameSettingsTable
{
    public const string Prefix = "Kestrovane.Settings.";
    public const int SlotsPerAction = 2;

    private static readonly int[] Percent = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];

    public static readonly IntSetting MasterVolume = new(Prefix + "MasterVolume", 100, Percent);
    public static readonly IntSetting EffectsVolume = new(Prefix + "EffectsVolume", 100, Percent);
    public static readonly IntSetting EngineVolume = new(Prefix + "EngineVolume", 100, Percent);
    public static readonly IntSetting Mute = IntSetting.Switch(Prefix + "Mute", on: false);
    public static readonly IntSetting Fullscreen = IntSetting.Switch(Prefix + "Fullscreen", on: false);

    /// <summary>Frames per second; 0 is uncapped. 60 is the pace the game has always kept.</summary>
    public static readonly IntSetting FrameCap = new(Prefix + "FrameCap", 60, [60, 120, 0]);

    public static readonly IntSetting VSync = IntSetting.Switch(Prefix + "VSync", on: false);
    public static readonly IntSetting ReducedMotion = IntSetting.Switch(Prefix + "ReducedMotion", on: false);

    /// <summary>Percent of the HUD's and the cards' authored size.</summary>
    public static readonly IntSetting UiScale = new(Prefix + "UiScale", 100, [100, 125, 150]);

    /// <summary>The best flight of the flown rocket flies beside it as a translucent ghost.</summary>
    public static readonly IntSetting Ghost = IntSetting.Switch(Prefix + "Ghost", on: true);

    public static readonly IReadOnlyList<IntSetting> Numbers =
        [MasterVolume, EffectsVolume, EngineVolume, Mute, Fullscreen, FrameCap, VSync, ReducedMotion, UiScale, Ghost];

    /// <summary>Two slots per action, in <see cref="BoundAction"/> order.</summary>
    public static readonly IReadOnlyList<KeySetting> Keys =
    [
        Slot(BoundAction.Thrust, 0, Key.Space), Slot(BoundAction.Thrust, 1, Key.UpArrow),
        Slot(BoundAction.BankLeft, 0, Key.A), Slot(BoundAction.BankLeft, 1, Key.LeftArrow),
        Slot(BoundAction.BankRight, 0, Key.D), Slot(BoundAction.BankRight, 1, Key.RightArrow),
        Slot(BoundAction.Pause, 0, Key.Escape), Slot(BoundAction.Pause, 1, null),
    ];

    public static KeySetting KeySlot(BoundAction action, int slot) => Keys[((int)action * SlotsPerAction) + slot];

    private static KeySetting Slot(BoundAction action, int slot, Key? key) => new($"{Prefix}Keys.{action}.{slot + 1}", action, slot, key);
}
