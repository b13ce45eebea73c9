/*
 * Checks how GameSettings stores, validates and applies the player's settings. Most cases run on
 * the in-memory Store of ProgressionTestBase, writing through Set and TryBind, or straight into
 * the store to plant bad values, and reading back through Get and GetKey. The restart case swaps
 * in a file store and hands the base's store back afterwards. The last case needs a current
 * runtime and input system, because there the settings are observed in the audio mix, the
 * application and the actions.
 */
using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Storage;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Tests.Progression;

public sealed class GameSettingsTests : ProgressionTestBase
{
    [Fact]
    public void Settings_survive_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("kestrovane-settings");
        var path = Path.Combine(folder.FullName, "save.json");
        try
        {
            Preferences.Store = JsonFilePreferenceStore.Open(path);
            GameSettings.Set(GameSettingsTable.MasterVolume, 40);
            GameSettings.Set(GameSettingsTable.Mute, 1);
            GameSettings.Set(GameSettingsTable.FrameCap, 0);
            GameSettings.Set(GameSettingsTable.UiScale, 150);
            GameSettings.Set(GameSettingsTable.ReducedMotion, 1);
            // TryBind returns null when the key was taken and a message for the player when it was
            // refused.
            Assert.Null(GameSettings.TryBind(BoundAction.Thrust, 0, Key.K));

            // A new process: a fresh store read from the file.
            Preferences.Store = JsonFilePreferenceStore.Open(path);

            Assert.Equal(40, GameSettings.Get(GameSettingsTable.MasterVolume));
            Assert.Equal(1, GameSettings.Get(GameSettingsTable.Mute));
            Assert.Equal(0, GameSettings.Get(GameSettingsTable.FrameCap));
            // Stored as a percentage and read as a factor: 150 becomes 1.5.
            Assert.Equal(1.5f, GameSettings.UiScale);
            Assert.True(GameSettings.ReducedMotion);
            Assert.Equal(Key.K, GameSettings.GetKey(BoundAction.Thrust, 0));
            // Slot 1 was never written, so it still reads its default beside the changed slot 0.
            Assert.Equal(Key.UpArrow, GameSettings.GetKey(BoundAction.Thrust, 1));
            Assert.Empty(Logs.Messages(LogLevel.Warning));
        }
        finally
        {
            // The base's store comes back before the folder goes, so nothing later in the test
            // works on a deleted file.
            Preferences.Store = Store;
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Bad_values_read_as_their_defaults_with_one_log_line()
    {
        // These writes bypass GameSettings.Set, so the values stay unchecked until Reload reads
        // them. Five are unusable: text for a volume, a frame cap of 75, a scale of -3, an unknown
        // key name and a number where a key name belongs. The engine volume of 30 is valid and
        // must survive among them.
        Store.SetString(GameSettingsTable.MasterVolume.Key, "loud");
        Store.SetInt(GameSettingsTable.FrameCap.Key, 75);
        Store.SetInt(GameSettingsTable.UiScale.Key, -3);
        Store.SetString(GameSettingsTable.KeySlot(BoundAction.Pause, 0).Key, "Banana");
        Store.SetInt(GameSettingsTable.KeySlot(BoundAction.Thrust, 1).Key, 7);
        Store.SetInt(GameSettingsTable.EngineVolume.Key, 30);
        GameSettings.Reload();

        Assert.Equal(100, GameSettings.Get(GameSettingsTable.MasterVolume));
        Assert.Equal(60, GameSettings.Get(GameSettingsTable.FrameCap));
        Assert.Equal(1f, GameSettings.UiScale);
        Assert.Equal(Key.Escape, GameSettings.GetKey(BoundAction.Pause, 0));
        Assert.Equal(Key.UpArrow, GameSettings.GetKey(BoundAction.Thrust, 1));
        Assert.Equal(30, GameSettings.Get(GameSettingsTable.EngineVolume));
        Assert.Equal(Key.A, GameSettings.GetKey(BoundAction.BankLeft, 0));

        var line = Assert.Single(Logs.Messages(LogLevel.Warning));
        Assert.StartsWith("Settings: 5 unusable values read as the default: ", line);
        Assert.Contains("Kestrovane.Settings.FrameCap (75)", line);
        // Slots count from 0 in code but from 1 in the stored name, so slot 0 of Pause appears as
        // Pause.1.
        Assert.Contains("Kestrovane.Settings.Keys.Pause.1 (\"Banana\")", line);
        Assert.Contains("Kestrovane.Settings.MasterVolume (not a number)", line);
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_with_a_message_and_reset_brings_the_defaults_back()
    {
        Assert.Equal("A IS ALREADY USED FOR BANK LEFT", GameSettings.TryBind(BoundAction.Thrust, 0, Key.A));
        // Up Arrow sits in slot 1 of Thrust itself, so a key is refused even when the same action
        // holds it in its other slot.
        Assert.Equal("UP ARROW IS ALREADY USED FOR THRUST", GameSettings.TryBind(BoundAction.Thrust, 0, Key.UpArrow));
        Assert.Equal("F11 IS KEPT FOR FULLSCREEN", GameSettings.TryBind(BoundAction.Pause, 1, Key.F11));
        Assert.Equal(Key.Space, GameSettings.GetKey(BoundAction.Thrust, 0));
        // A refused key leaves no trace: the slot keeps Space and nothing is written to the store.
        Assert.False(Store.HasKey(GameSettingsTable.KeySlot(BoundAction.Thrust, 0).Key));

        Assert.Null(GameSettings.TryBind(BoundAction.BankLeft, 0, Key.J));
        Assert.Null(GameSettings.TryBind(BoundAction.Pause, 1, Key.P));
        Assert.Equal("J", Store.Saved[GameSettingsTable.KeySlot(BoundAction.BankLeft, 0).Key].StringValue);

        GameSettings.ResetKeys();

        foreach (var slot in GameSettingsTable.Keys)
        {
            Assert.Equal(slot.Default, GameSettings.GetKey(slot.Action, slot.Slot));
        }

        // Pause has no default key in slot 1. The reset therefore saves "None" over the P saved
        // earlier, instead of leaving P in the store.
        Assert.Equal("None", Store.Saved[GameSettingsTable.KeySlot(BoundAction.Pause, 1).Key].StringValue);
    }

    [Fact]
    public void Changes_reach_the_audio_mix_the_display_and_the_input_actions_at_once()
    {
        var host = new HeadlessHost();
        // Made current first, so that the settings below act on this host's runtime, whose mix is
        // read afterwards.
        host.Runtime.MakeCurrent();
        InputSystem.Current = new InputSystem();

        GameSettings.Set(GameSettingsTable.MasterVolume, 70);
        GameSettings.Set(GameSettingsTable.EffectsVolume, 20);
        GameSettings.Set(GameSettingsTable.Fullscreen, 1);
        GameSettings.Set(GameSettingsTable.FrameCap, 120);
        GameSettings.Set(GameSettingsTable.VSync, 1);
        GameSettings.TryBind(BoundAction.Pause, 1, Key.P);

        var mix = AudioSystem.For(host.Runtime).Mix;
        Assert.Equal(0.7f, mix.MasterVolume, 4);
        // Group gain is master times group: 0.7 × 0.2 = 0.14. The engine group was left at full
        // volume, so it stays at 0.7.
        Assert.Equal(0.14f, mix.TargetGain(AudioGroup.Effects), 4);
        Assert.Equal(0.7f, mix.TargetGain(AudioGroup.Engine), 4);
        Assert.True(Application.Fullscreen);
        Assert.Equal(120, Application.TargetFrameRate);
        Assert.Equal(1, Application.VSyncCount);
        Assert.Equal(2, InputActions.Find(GameInputActions.Pause)!.Bindings.Count);

        GameSettings.Set(GameSettingsTable.FrameCap, 0);
        GameSettings.Set(GameSettingsTable.Mute, 1);
        // A stored cap of 0 reaches the application as -1 rather than as 0.
        Assert.Equal(-1, Application.TargetFrameRate);
        // Mute silences the groups without touching the master setting, which is still 70.
        Assert.Equal(0f, mix.TargetGain(AudioGroup.Engine));
    }
}
