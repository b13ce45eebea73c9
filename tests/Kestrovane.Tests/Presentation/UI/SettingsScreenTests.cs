/*
 * Drives the settings screen and the main menu as a player would, by clicking controls found by
 * name and tapping keys in a fresh MenuWorld for each case. The results are read back from up to
 * three places: the label on screen, the saved preferences in the world's store, and the live
 * setting in the engine or GameSettings. A change that reaches only one of them therefore fails.
 * Labels are often fetched once and read again after later steps, so these tests rely on the
 * screen updating its texts in place.
 */
using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI.Settings;
using Kestrovane.Progression.Settings;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Presentation.UI;

public class SettingsScreenTests
{
    [Fact]
    public void The_settings_open_on_the_control_mode_and_the_tabs_show_one_page_each()
    {
        using var world = new MenuWorld();
        world.Click(MenuWorld.Named(MainMenuScene.SettingsButtonName));
        Assert.True(MenuWorld.Named(MainMenuScene.TouchButtonName).ActiveInHierarchy);

        foreach (var page in Enum.GetValues<SettingsPage>())
        {
            world.Click(MenuWorld.Named(SettingsScreen.TabName(page)));
            // After each tab click the whole set of pages is compared, not just the chosen one, so
            // a page left open from the tab before is caught too.
            foreach (var other in Enum.GetValues<SettingsPage>())
            {
                Assert.Equal(other == page, MenuWorld.Named(SettingsScreen.PageName(other)).ActiveInHierarchy);
            }

            Assert.True(MenuWorld.Named(MainMenuScene.SettingsBackButtonName).ActiveInHierarchy);
        }
    }

    [Fact]
    public void Clicking_the_volume_and_switch_buttons_saves_and_applies_them()
    {
        using var world = new MenuWorld();
        world.Menu.OpenSettings();
        world.Click(MenuWorld.Named(SettingsScreen.TabName(SettingsPage.Audio)));
        world.Click(MenuWorld.Named("Master Volume Down"));
        world.Click(MenuWorld.Named("Master Volume Down"));
        world.Click(MenuWorld.Named("Mute Button"));

        // The label shows a percentage and the store holds the same whole number, 80, not a
        // fraction.
        Assert.Equal("80%", MenuWorld.Named<Text>("Master Volume Value").Content);
        Assert.Equal("ON", MenuWorld.Named("Mute Button").GetComponentInChildren<Text>()!.Content);
        Assert.Equal(80, world.Store.Saved[GameSettingsTable.MasterVolume.Key].IntValue);
        Assert.True(AudioSystem.For(EngineRuntime.Current).Mix.Muted);

        world.Click(MenuWorld.Named(SettingsScreen.TabName(SettingsPage.Display)));
        world.Click(MenuWorld.Named("Frame Cap Button"));
        world.Click(MenuWorld.Named("Frame Cap Button"));
        // The second press reaches the uncapped choice, which the engine holds as a target frame
        // rate of -1.
        Assert.Equal("UNCAPPED", MenuWorld.Named("Frame Cap Button").GetComponentInChildren<Text>()!.Content);
        Assert.Equal(-1, Application.TargetFrameRate);
    }

    [Fact]
    public void A_key_slot_takes_the_next_key_refuses_one_in_use_and_reset_restores_the_defaults()
    {
        using var world = new MenuWorld();
        world.Menu.OpenSettings();
        world.Click(MenuWorld.Named(SettingsScreen.TabName(SettingsPage.Keys)));
        var thrust = MenuWorld.Named(SettingsScreen.KeySlotName(BoundAction.Thrust, 0));
        var label = thrust.GetComponentInChildren<Text>()!;
        var message = MenuWorld.Named<Text>(SettingsScreen.KeyMessageName);
        Assert.Equal("SPACE", label.Content);

        // A click only puts the slot into waiting; the binding is made by the next key tapped, and
        // it is saved at once, without leaving the screen.
        world.Click(thrust);
        Assert.Equal(SettingsScreenController.WaitingLabel, label.Content);
        world.Tap(Key.K);
        Assert.Equal("K", label.Content);
        Assert.Equal("K", world.Store.Saved[GameSettingsTable.KeySlot(BoundAction.Thrust, 0).Key].StringValue);

        // D already belongs to banking right, so the slot ends its wait and shows K again, and the
        // message names the action that holds the key.
        world.Click(thrust);
        world.Tap(Key.D);
        Assert.Equal("K", label.Content);
        Assert.Equal("D IS ALREADY USED FOR BANK RIGHT", message.Content);

        // Escape gives up the wait and stays on the settings.
        world.Click(thrust);
        world.Tap(Key.Escape);
        Assert.Equal("K", label.Content);
        Assert.True(MenuWorld.Named(MainMenuScene.SettingsPanelName).ActiveSelf);

        // Reset is checked both on the label and in GameSettings, so a screen that only redraws
        // its text would fail.
        world.Click(MenuWorld.Named(SettingsScreen.ResetKeysButtonName));
        Assert.Equal("SPACE", label.Content);
        Assert.Equal("KEYS RESET TO DEFAULTS", message.Content);
        Assert.Equal(Key.Space, GameSettings.GetKey(BoundAction.Thrust, 0));
    }

    [Fact]
    public void The_main_menu_hint_names_the_keys_bound_now_and_the_old_words_with_the_defaults()
    {
        // Clears the first bank-left slot before the hint is read, so the hint has to fall back to
        // the action's other key, the left arrow, instead of naming an empty slot.
        using var world = new MenuWorld(seed: store => store.SetString(GameSettingsTable.KeySlot(BoundAction.BankLeft, 0).Key, "None"));
        var hint = MenuWorld.Named<Text>(MainMenuScene.ControlsLabelName);
        world.Frames();
        Assert.Equal("ENTER TO PLAY  •  HOLD SPACE TO THRUST\nLEFT ARROW / D TO BANK  •  ESC TO PAUSE", hint.Content);

        world.Menu.OpenSettings();
        world.Click(MenuWorld.Named(SettingsScreen.TabName(SettingsPage.Keys)));
        world.Click(MenuWorld.Named(SettingsScreen.KeySlotName(BoundAction.Thrust, 0)));
        world.Tap(Key.K);
        world.Click(MenuWorld.Named(SettingsScreen.KeySlotName(BoundAction.Pause, 0)));
        world.Tap(Key.P);
        world.Click(MenuWorld.Named(MainMenuScene.SettingsBackButtonName));
        // A frame runs after the settings close so that the hint can be rewritten from the new
        // bindings before it is read.
        world.Frames();
        Assert.Equal("ENTER TO PLAY  •  HOLD K TO THRUST\nLEFT ARROW / D TO BANK  •  P TO PAUSE", hint.Content);

        world.Menu.OpenSettings();
        world.Click(MenuWorld.Named(SettingsScreen.TabName(SettingsPage.Keys)));
        // Reset also undoes the "None" put in the store at the start, which is why A returns to
        // the hint beside Space and Escape.
        world.Click(MenuWorld.Named(SettingsScreen.ResetKeysButtonName));
        world.Click(MenuWorld.Named(MainMenuScene.SettingsBackButtonName));
        world.Frames();
        Assert.Equal("ENTER TO PLAY  •  HOLD SPACE TO THRUST\nA / D TO BANK  •  ESC TO PAUSE", hint.Content);
    }

    /// <summary>
    /// K is an ordinary key, while DownArrow is one that could move the focus. Both must be taken
    /// as the binding and leave the focus on the slot.
    /// </summary>
    [Theory]
    [InlineData(Key.K)]
    [InlineData(Key.DownArrow)]
    public void A_key_slot_chosen_and_pressed_with_the_keyboard_takes_the_key_after_the_press_and_nothing_else_moves(Key key)
    {
        using var world = new MenuWorld();
        world.Menu.OpenSettings();
        world.Click(MenuWorld.Named(SettingsScreen.TabName(SettingsPage.Keys)));
        var navigation = EventSystem.Current.Navigation;
        var slot = MenuWorld.Named(SettingsScreen.KeySlotName(BoundAction.Thrust, 0));
        var label = slot.GetComponentInChildren<Text>()!;
        world.Tap(Key.Tab);
        // Focus is set straight on the slot, so the test does not depend on how many key presses
        // lead to it.
        navigation.Focus(slot.GetComponent<Selectable>());

        // The Enter that presses the slot is not the key it waits for.
        world.Tap(Key.Enter);
        Assert.Equal(SettingsScreenController.WaitingLabel, label.Content);

        // The key chosen binds and neither presses nor moves the focus.
        world.Tap(key);
        Assert.Equal(KeyNames.Display(key), label.Content);
        Assert.Same(slot.GetComponent<Selectable>(), navigation.Focused);
        Assert.Equal(key, GameSettings.GetKey(BoundAction.Thrust, 0));
    }

    [Fact]
    public void Quit_is_on_the_desktop_menu_only_and_saves_before_asking_to_end()
    {
        // This world is closed before the desktop one is built. The lookup by name throws when
        // nothing matches, and that exception is how the missing button is shown.
        using (var phone = new MenuWorld())
        {
            Assert.Throws<InvalidOperationException>(() => MenuWorld.Named(MainMenuScene.QuitButtonName));
        }

        // The platform flag is set in the seed callback, so that it is already in place when the
        // menu decides whether to have a quit button.
        using var world = new MenuWorld(seed: _ => Application.IsDesktopPlatform = true);
        world.Frames();
        Preferences.SetInt("Kestrovane.Progression.Credits", 12);
        // Proves that setting a preference does not save it by itself, so the 12 found after the
        // click can only have been written by quitting.
        Assert.False(world.Store.Saved.ContainsKey("Kestrovane.Progression.Credits"));

        world.Click(MenuWorld.Named(MainMenuScene.QuitButtonName));

        Assert.Equal(12, world.Store.Saved["Kestrovane.Progression.Credits"].IntValue);
        Assert.True(EngineRuntime.Current.QuitRequested);
    }
}
