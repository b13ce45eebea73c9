/*
 * Drives the game's screens with scripted key, gamepad and stick steps and checks where focus,
 * panels, scenes and saved values end up. A test builds a TutorialWorld or MenuWorld, runs some
 * frames so the screen exists, then feeds steps through Press, directly or by way of Play, which
 * splits a string of steps at its spaces. Each step is held for one run of frames and released for
 * another, so order and timing matter. Focus is read from the current EventSystem, which the
 * helpers look up anew at each call.
 */
using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Presentation.UI.Settings;
using Kestrovane.Progression;
using Kestrovane.Progression.Settings;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Presentation.UI;

/// <summary>
/// Every screen without a mouse: the keys and the gamepad's scripted buttons and stick, through the engine's input
/// and focus. A step is a key name, "pad:" and a gamepad button, or "stick:" and a direction (up, down, left, right).
/// </summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// Tests that need coins write them to the store under this key through the world's seed
    /// callback.
    /// </summary>
    private const string CreditsKey = "Kestrovane.Progression.Credits";

    /// <summary>
    /// Plays one step: press, run frames, release, run frames again. The second run lets the game
    /// see the release, so "RightArrow RightArrow" counts as two presses and not one long hold. The
    /// callback is therefore called twice per step, and a test can use it to watch the game on the
    /// way. A name that is not in the enum throws from Enum.Parse.
    /// </summary>
    private static void Press(ScriptedInput input, Action frames, string step)
    {
        if (step.StartsWith("stick:", StringComparison.Ordinal))
        {
            // The slice drops the six characters of "stick:". Any direction other than up, down or
            // left counts as right, so a misspelt one goes right without an error.
            input.SetLeftStick(step[6..] switch
            {
                "up" => Vector2.UnitY,
                "down" => -Vector2.UnitY,
                "left" => -Vector2.UnitX,
                _ => Vector2.UnitX,
            });
            frames();
            input.SetLeftStick(Vector2.Zero);
        }
        else if (step.StartsWith("pad:", StringComparison.Ordinal))
        {
            var button = Enum.Parse<GamepadButton>(step[4..]);
            input.PressGamepadButton(button);
            frames();
            input.ReleaseGamepadButton(button);
        }
        else
        {
            var key = Enum.Parse<Key>(step);
            input.HoldKey(key);
            frames();
            input.ReleaseKey(key);
        }

        frames();
    }

    /// <summary>
    /// Runs the steps in order; extra spaces are dropped, and an empty string plays nothing.
    /// </summary>
    private static void Play(MenuWorld world, string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Press(world.Input, () => world.Frames(), step);
        }
    }

    /// <summary>
    /// Frames needed to outlast the garage's purchase guard: the guard time divided by the step,
    /// rounded up, plus one to spare. A guard of 0.5 s at a step of 0.2 s, for instance, would give
    /// 3 + 1 = 4.
    /// </summary>
    private static readonly int GuardFrames = (int)MathF.Ceiling(GarageManager.PurchaseAppearanceGuardSeconds / (float)MenuWorld.Step) + 1;

    private static FocusNavigation Navigation => EventSystem.Current.Navigation;

    /// <summary>
    /// Empty when nothing has the focus, so a failed name comparison reports that instead of
    /// throwing on null.
    /// </summary>
    private static string FocusedName => Navigation.Focused?.GameObject.Name ?? "";

    /// <summary>
    /// Which main menu panels are active, as one tuple, so a single assertion also catches two
    /// panels open at once. It needs a world whose menu has all three panels.
    /// </summary>
    private static (bool Main, bool Settings, bool Garage) Panels(MenuWorld world) =>
        (world.Menu.mainPanel!.ActiveSelf, world.Menu.settingsPanel!.ActiveSelf, world.Menu.garagePanel!.ActiveSelf);

    /// <summary>
    /// Pages count from 0 and stop at 5: six presses of Enter move 0 to 5 and the sixth closes the
    /// cards with the page still at 5. "RightArrow RightArrow LeftArrow" goes 1, 2, 1. Escape and
    /// East close from the first card.
    /// </summary>
    [Theory]
    [InlineData("Enter", 1, false)]
    [InlineData("Space", 1, false)]
    [InlineData("RightArrow", 1, false)]
    [InlineData("RightArrow RightArrow LeftArrow", 1, false)]
    [InlineData("RightArrow Backspace", 0, false)]
    [InlineData("Escape", 0, true)]
    [InlineData("pad:South pad:South", 2, false)]
    [InlineData("pad:DpadRight pad:DpadLeft", 0, false)]
    [InlineData("pad:East", 0, true)]
    [InlineData("Enter Enter Enter Enter Enter Enter", 5, true)]
    public void Tip_cards_go_next_back_and_skip_by_keys_and_pad(string steps, int page, bool closing)
    {
        using var world = new TutorialWorld();
        world.Frames(2);
        Assert.True(TutorialWorld.Tutorial.IsOpening);
        foreach (var step in steps.Split(' '))
        {
            Press(world.Input, () => world.Frames(), step);
        }

        Assert.Equal(page, TutorialWorld.Tutorial.CurrentPage);
        // Closing takes time, so the cards may be on their way out or already gone when the steps
        // end; both count as closed.
        Assert.Equal(closing, TutorialWorld.Tutorial.IsClosing || !TutorialWorld.Tutorial.IsOpening);
        if (closing)
        {
            // Once the cards stop blocking play, the introduction must be recorded as done,
            // whether the player read to the end or skipped.
            world.RunUntil(() => !TutorialController.BlocksGameplay, 20);
            Assert.False(TutorialProgress.NeedsIntroduction);
        }
    }

    [Fact]
    public void The_desktop_engine_card_names_the_desktop_controls_and_keeps_the_rest()
    {
        using var world = new TutorialWorld();
        world.Frames(2);
        Assert.Equal(
            "The rocket lifts off automatically after the countdown. Hold SPACE or the left mouse button to keep the engine firing.",
            TutorialWorld.TextOnCard("Explanation"));
        // Moves on to the second card, whose text must still be the body from the shared content
        // table.
        TutorialWorld.Tutorial.Navigate(1);
        world.Frames();
        Assert.Equal(TutorialContent.Opening[1].Body, TutorialWorld.TextOnCard("Explanation"));
    }

    /// <summary>
    /// Enter or South at once restarts. The first arrow leaves the choice on restart and the second
    /// reaches the way to the main menu, which is why "RightArrow Enter" restarts and "RightArrow
    /// RightArrow Enter" leaves.
    /// </summary>
    [Theory]
    [InlineData("Enter", GameScenes.LaunchPrototype)]
    [InlineData("pad:South", GameScenes.LaunchPrototype)]
    [InlineData("Escape", GameScenes.MainMenu)]
    [InlineData("pad:East", GameScenes.MainMenu)]
    [InlineData("RightArrow Enter", GameScenes.LaunchPrototype)]
    [InlineData("RightArrow RightArrow Enter", GameScenes.MainMenu)]
    [InlineData("pad:DpadLeft pad:DpadRight pad:South", GameScenes.MainMenu)]
    public void The_crash_result_restarts_or_leaves_by_keys_and_never_opens_the_pause_menu(string steps, string scene)
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        world.Frames(5);
        var crash = GameObject.FindFirstObjectByType<RocketCrashController>()!;
        // Kept to tell a restarted flight from the old one, since both have the same scene name.
        var rocket = crash.GameObject;
        crash.ApplyObstacleDamage(1000f);
        // The result appears some time after the damage; the cap keeps a result that never comes
        // from hanging the test.
        for (var i = 0; i < 3000 && !crash.ResultsReady; i++)
        {
            world.Frames();
        }

        world.Frames();
        var overlay = world.FlightMenu.MenuOverlay!;
        // Gathered after each run of frames, because a pause menu that opened briefly and vanished
        // with the scene would escape a check at the end. IsAlive is tested first, as a scene
        // change can destroy the overlay.
        var pausedOnTheWay = false;
        foreach (var step in steps.Split(' '))
        {
            Press(world.Input, () =>
            {
                world.Frames();
                pausedOnTheWay |= overlay.IsAlive() && overlay.ActiveSelf;
            }, step);
        }

        world.Frames(2);
        Assert.False(pausedOnTheWay);
        Assert.Equal(scene, world.SceneName);
        // Whichever way the player leaves the result, time must run at normal speed.
        Assert.Equal(1f, Time.TimeScale);
        if (scene == GameScenes.LaunchPrototype)
        {
            Assert.NotSame(rocket, GameObject.FindFirstObjectByType<RocketCrashController>()!.GameObject);
        }
    }

    // Space is the thrust key: a player still pressing it as the rocket goes down must not restart the flight
    // by the focus, which takes Enter and the pad's South here instead.
    [Fact]
    public void Space_pressed_again_and_again_on_the_crash_result_neither_restarts_nor_leaves()
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        world.Frames(5);
        var crash = GameObject.FindFirstObjectByType<RocketCrashController>()!;
        crash.ApplyObstacleDamage(1000f);
        for (var i = 0; i < 3000 && !crash.ResultsReady; i++)
        {
            world.Frames();
        }

        world.Frames();
        // Four separate presses, each with a release, so a later one is tried as well as the
        // first.
        for (var i = 0; i < 4; i++)
        {
            Press(world.Input, () => world.Frames(), "Space");
        }

        world.Frames(2);
        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);
        // The scene name would be the same after a restart; only the same rocket object shows that
        // the flight was not started again.
        Assert.Same(crash.GameObject, GameObject.FindFirstObjectByType<RocketCrashController>()!.GameObject);

        // In the menus Space still presses what the focus shows.
        Press(world.Input, () => world.Frames(), "Escape");
        world.Frames(2);
        Assert.Equal(GameScenes.MainMenu, world.SceneName);
        // The lookup goes through the current EventSystem again, so it reads the state that holds
        // in the menu.
        Assert.True(EventSystem.Current.Navigation.SpaceSubmits);
    }

    /// <summary>
    /// The first DownArrow or Tab only brings up the focus on the first control. The second reaches
    /// the garage button and the third the settings button, so three Tabs and one Shift+Tab end on
    /// the garage. Escape and East lead back to the main panel.
    /// </summary>
    [Theory]
    [InlineData("DownArrow DownArrow Enter", false, false, true)]
    [InlineData("Tab Tab Tab Enter", false, true, false)]
    [InlineData("Tab Tab Tab LeftShift+Tab Enter", false, false, true)]
    [InlineData("DownArrow DownArrow DownArrow UpArrow Space", false, false, true)]
    [InlineData("pad:DpadDown pad:DpadDown pad:South", false, false, true)]
    [InlineData("stick:down stick:down stick:down pad:South", false, true, false)]
    [InlineData("Tab Tab Tab Enter Escape", true, false, false)]
    [InlineData("pad:DpadDown pad:DpadDown pad:South pad:East", true, false, false)]
    public void Main_menu_keys_and_pad_open_settings_and_garage_and_go_back(string steps, bool main, bool settings, bool garage)
    {
        using var world = new MenuWorld();
        world.Frames();
        foreach (var step in steps.Split(' '))
        {
            // The combination is no single key name and Enum.Parse would reject it, so Shift is
            // held here around a tap of Tab.
            if (step == "LeftShift+Tab")
            {
                world.Input.HoldKey(Key.LeftShift);
                world.Tap(Key.Tab);
                world.Input.ReleaseKey(Key.LeftShift);
                continue;
            }

            Play(world, step);
        }

        Assert.Equal(GameScenes.MainMenu, world.SceneName);
        Assert.Equal((main, settings, garage), Panels(world));
    }

    [Fact]
    public void Garage_arrows_move_between_tiers_and_upgrades_and_enter_buys_with_coins()
    {
        using var world = new MenuWorld(seed: store => store.SetInt(CreditsKey, 5000));
        world.Frames();
        world.Menu.OpenGarage();
        // Waits out the purchase guard that starts when the garage appears.
        world.Frames(GuardFrames);

        Play(world, "Tab");
        Assert.Equal("MK1 Button", FocusedName);
        Play(world, "RightArrow");
        Assert.Equal("MK2 Button", FocusedName);
        Play(world, "Enter");
        // Moving the focus alone selects nothing; Enter is what shows the other tier.
        Assert.Equal(RocketTier.MK2, world.Garage.DisplayedTier);
        Play(world, "LeftArrow Enter");
        Assert.Equal("MK1 Button", FocusedName);
        Assert.Equal(RocketTier.MK1, world.Garage.DisplayedTier);

        Play(world, "DownArrow");
        // On failure the message lists the focusable controls with their screen rectangles, which
        // shows where the arrow could have gone.
        Assert.True(FocusedName.StartsWith("Upgrade ", StringComparison.Ordinal), FocusedName + " among " + string.Join(", ", Navigation.FocusableControls.Select(c => c.GameObject.Name + FocusNavigation.ScreenRect(c))));

        // The cards came back with MK1: a press within their guard time buys nothing, as a click would not.
        var guarded = CreditsWallet.LoadCredits();
        Play(world, "Enter");
        Assert.Equal(guarded, CreditsWallet.LoadCredits());
        // With the guard over, the same key on the same focus must now spend coins. The check asks
        // only for a smaller balance, so it doesn't depend on the price.
        world.Frames(GuardFrames);
        var before = CreditsWallet.LoadCredits();
        Play(world, "Enter");
        Assert.True(CreditsWallet.LoadCredits() < before, "Enter on an upgrade bought nothing");

        Play(world, "Escape");
        Assert.Equal((true, false, false), Panels(world));
    }

    [Fact]
    public void The_focus_shows_only_after_a_key_and_a_click_moves_it()
    {
        using var world = new MenuWorld();
        world.Frames(3);
        Assert.False(Navigation.IsVisible);
        Assert.False(HighlightShown());

        // A click opens the settings but must not bring up the outline, as no key has been used
        // yet.
        world.Click(MenuWorld.Named(MainMenuScene.SettingsButtonName));
        Assert.False(Navigation.IsVisible);
        Assert.False(HighlightShown());

        Play(world, "DownArrow");
        var focused = Navigation.Focused!;
        Assert.NotNull(focused);
        Assert.True(HighlightShown());
        var outline = ((RectTransform)MenuWorld.Named("Frame").Transform).GetWorldBounds();
        var control = FocusNavigation.ScreenRect(focused);
        // The outline must lie strictly outside the control on all four sides, yet may touch the
        // screen's edges in the next check.
        Assert.True(outline.XMin < control.XMin && outline.YMin < control.YMin && outline.XMax > control.XMax && outline.YMax > control.YMax, $"outline {outline} around {control}");
        Assert.True(outline.XMin >= 0f && outline.YMin >= 0f && outline.XMax <= Screen.Width && outline.YMax <= Screen.Height, $"outline {outline} leaves the screen");

        var tilt = MenuWorld.Named(MainMenuScene.TiltButtonName);
        // Once a key has made the focus visible, a click takes it along to the clicked control and
        // leaves it showing.
        world.Click(tilt);
        Assert.Same(tilt, Navigation.Focused!.GameObject);
        Assert.True(HighlightShown());
    }

    [Fact]
    public void A_pad_plugged_in_mid_flight_thrusts_pauses_and_backs_out()
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        world.Frames(5);
        Assert.False(Gamepad.IsConnected);
        var thrust = GameObject.FindFirstObjectByType<RocketThrustController>()!;

        // Connected only after the flight has started, so the input has to pick up a pad that was
        // absent at first.
        world.Input.ConnectGamepad();
        world.Input.PressGamepadButton(GamepadButton.South);
        world.Input.PressGamepadButton(GamepadButton.DpadRight);
        // Both buttons stay held through this long run, so thrust and steering are read while they
        // are down.
        world.Frames(400);
        Assert.True(thrust.IsApplyingThrust, "South does not thrust");
        Assert.Equal(1f, InputSystem.Current.FindAction(GameInputActions.Move)!.ReadVector2().X);
        world.Input.ReleaseGamepadButton(GamepadButton.South);
        world.Input.ReleaseGamepadButton(GamepadButton.DpadRight);
        world.Frames();

        Play(world, "pad:Start");
        Assert.True(world.FlightMenu.IsPaused);
        Play(world, "pad:East");
        Assert.False(world.FlightMenu.IsPaused);

        // After the disconnect the scripted pad steps must still work: Start pauses again and two
        // presses down end on the garage button.
        world.Input.DisconnectGamepad();
        world.Frames();
        Play(world, "pad:Start pad:DpadDown pad:DpadDown");
        Assert.True(world.FlightMenu.IsPaused);
        Assert.Equal(LaunchPrototypeMenus.GarageButtonName, FocusedName);
    }

    /// <summary>
    /// A first player's whole loop on the pad: the cards, a flight to its crash, RESTART, a second crash, MAIN MENU,
    /// a purchase in the garage, BACK, a volume turned down in the settings, BACK. Choosing a key binding is left
    /// out: the slot waits for a key of the keyboard.
    /// </summary>
    [Fact]
    public void The_whole_loop_plays_with_the_pad_alone()
    {
        using var world = new MenuWorld(seed: store => store.SetInt(CreditsKey, 100), introductionDone: false);
        world.Input.ConnectGamepad();
        world.Frames(3);
        // A log of the steps with the scene and focus after each, added to failure messages so
        // that a break late in the loop can be traced back.
        var trail = new List<string>();
        void Pad(string steps)
        {
            Play(world, steps);
            trail.Add($"{steps} → {world.SceneName} focus \"{FocusedName}\"");
        }

        string Trail() => string.Join("\n", trail);

        // Waits for the rocket to crash by itself, as no thrust is given, and returns the crashed
        // rocket so a caller can check that a restart made a new one. The cap turns an endless
        // wait into a failed assertion with the trail.
        GameObject CrashAndWait()
        {
            var crash = GameObject.FindFirstObjectByType<RocketCrashController>()!;
            for (var i = 0; i < 6000 && !crash.ResultsReady; i++)
            {
                world.Frames();
            }

            Assert.True(crash.ResultsReady, "no crash result\n" + Trail());
            world.Frames();
            return crash.GameObject;
        }

        Pad("pad:South");
        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);
        // One press for each of the six cards; the frames after it let the last one close.
        Pad("pad:South pad:South pad:South pad:South pad:South pad:South");
        world.Frames(100);
        Assert.False(TutorialController.BlocksGameplay, "the cards are still up\n" + Trail());

        var first = CrashAndWait();
        // South on the result takes its default choice, the restart.
        Pad("pad:South");
        world.Frames(2);
        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);
        Assert.NotSame(first, GameObject.FindFirstObjectByType<RocketCrashController>()!.GameObject);
        world.Frames(50);
        Pad("pad:Start");
        Assert.True(world.FlightMenu.IsPaused, "Start did not pause\n" + Trail());
        Pad("pad:East");
        Assert.False(world.FlightMenu.IsPaused, "East did not resume\n" + Trail());

        CrashAndWait();
        // This time East leaves the result for the main menu.
        Pad("pad:East");
        world.Frames(5);
        Assert.Equal(GameScenes.MainMenu, world.SceneName);

        // A first player's menu opens with the garage hint over PLAY; East is its Skip.
        Assert.True(TutorialController.HoldsMenuKeys, "no garage hint\n" + Trail());
        Pad("pad:East");
        // The hint takes time to go and holds the menu's keys until then, so pressing on at once
        // would not reach the menu.
        for (var i = 0; i < 300 && TutorialController.HoldsMenuKeys; i++)
        {
            world.Frames();
        }

        Assert.False(TutorialController.HoldsMenuKeys, "the garage hint stays up\n" + Trail());
        Pad("pad:DpadDown");
        Pad("pad:DpadDown");
        Pad("pad:South");
        // Without this wait the purchase below could fall within the guard time and buy nothing.
        world.Frames(GuardFrames);
        Pad("pad:DpadDown pad:DpadDown");
        Assert.Equal("Upgrade Engine Power Button", FocusedName);
        var coins = CreditsWallet.LoadCredits();
        Pad("pad:South");
        Assert.True(CreditsWallet.LoadCredits() < coins, "South on the upgrade bought nothing\n" + Trail());
        // The upgrade must be saved as level 1 for the MK1 rocket, besides costing coins.
        Assert.Equal(1, world.Store.GetInt("Kestrovane.EnginePower.MK1.Level", 0));

        Pad("pad:East");
        Assert.Equal((true, false, false), Panels(world));
        Pad("pad:DpadDown pad:DpadDown pad:DpadDown");
        Assert.Equal(MainMenuScene.SettingsButtonName, FocusedName);
        Pad("pad:South");
        Assert.Equal((false, true, false), Panels(world));
        Pad("pad:DpadDown");
        Assert.Equal(SettingsScreen.TabName(SettingsPage.Audio), FocusedName);
        Pad("pad:South");
        Assert.True(MenuWorld.Named(SettingsScreen.PageName(SettingsPage.Audio)).ActiveInHierarchy, "South did not open AUDIO\n" + Trail());

        // Down from the tab reaches the first row's nearest button, though it sits far to the side.
        Pad("pad:DpadDown");
        Assert.Equal("Master Volume Down", FocusedName);
        Pad("pad:South");
        // One press takes the volume to 90, which must show on the label and be in the saved store
        // before the screen is left.
        Assert.Equal("90%", MenuWorld.Named<Text>("Master Volume Value").Content);
        Assert.Equal(90, world.Store.Saved[GameSettingsTable.MasterVolume.Key].IntValue);

        Pad("pad:East");
        Assert.Equal((true, false, false), Panels(world));
        // The value must still be in force after going back.
        Assert.Equal(90, GameSettings.Get(GameSettingsTable.MasterVolume));
    }

    /// <summary>
    /// Looks for an active, enabled canvas named "Focus Highlight" among the current ones; a
    /// missing canvas counts as not shown.
    /// </summary>
    private static bool HighlightShown()
    {
        foreach (var canvas in EventSystem.Current.Canvases)
        {
            if (canvas.GameObject.Name == "Focus Highlight" && canvas.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
