/*
 * Walks the routes between the main menu and the flight scene through simulated clicks, keys and
 * focus changes, and checks which panel, scene and time scale results. A MenuWorld loads the
 * scene, and input takes effect only as its frames run, so the tests step frames between an action
 * and its check. Scene changes are recognised by the active scene name, or by the rocket object
 * being a different instance when the same scene restarts. Crash brings a flight to its result
 * panel for the tests that need one. Time.TimeScale is global, which is why the pause tests check
 * it on both entry and exit.
 */
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Presentation.UI;

/// <summary>The way between the shipped scenes and panels, driven by mouse clicks and keys through the engine.</summary>
public class MenuNavigationTests
{
    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public MenuNavigationTests() => TestRuntime.Ensure();

    /// <summary>
    /// Reads each panel's own active flag in the order Main, Settings, Garage, so (true, false,
    /// false) is the main panel alone. world.Menu is searched for on each call, which keeps this
    /// valid after a scene change.
    /// </summary>
    private static (bool Main, bool Settings, bool Garage) Panels(MenuWorld world) =>
        (world.Menu.mainPanel!.ActiveSelf, world.Menu.settingsPanel!.ActiveSelf, world.Menu.garagePanel!.ActiveSelf);

    [Fact]
    public void Menu_buttons_show_one_panel_at_a_time_and_escape_goes_back()
    {
        using var world = new MenuWorld();
        world.Frames();
        Assert.Equal((true, false, false), Panels(world));

        world.Click(MenuWorld.Named(MainMenuScene.SettingsButtonName));
        Assert.Equal((false, true, false), Panels(world));
        world.Click(MenuWorld.Named(MainMenuScene.SettingsBackButtonName));
        Assert.Equal((true, false, false), Panels(world));

        world.Click(MenuWorld.Named(MainMenuScene.GarageButtonName));
        Assert.Equal((false, false, true), Panels(world));
        world.Tap(Key.Escape);
        Assert.Equal((true, false, false), Panels(world));

        world.Click(MenuWorld.Named(MainMenuScene.GarageButtonName));
        world.Click(MenuWorld.Named("Garage Back Button"));
        Assert.Equal((true, false, false), Panels(world));
        Assert.Equal(GameScenes.MainMenu, world.SceneName);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_on_the_main_panel_plays(Key key)
    {
        using var world = new MenuWorld();
        world.Frames();
        world.Tap(key);
        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);
    }

    [Fact]
    public void Play_keys_do_nothing_on_the_other_panels_and_the_play_button_plays()
    {
        using var world = new MenuWorld();
        world.Frames();
        world.Menu.OpenSettings();
        // Enter would start a flight from the main panel. The unchanged scene shows that the open
        // settings panel holds it back.
        world.Tap(Key.Enter);
        Assert.Equal(GameScenes.MainMenu, world.SceneName);

        world.Menu.BackToMainPanel();
        world.Click(MenuWorld.Named(MainMenuScene.PlayButtonName));
        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);
    }

    [Fact]
    public void Leaving_the_menu_frees_the_preview_texture()
    {
        using var world = new MenuWorld();
        world.Frames();
        world.Menu.OpenGarage();
        // The texture is taken while the garage is open, because the garage object goes away with
        // the menu scene. A texture of another type becomes null here and fails the next
        // assertion.
        var texture = world.Garage.previewImage!.Texture as Kestrovane.Engine.Rendering.RenderTexture;
        Assert.NotNull(texture);

        world.Menu.Play();
        // Play is called between frames, so these two give the scene switch and the teardown time
        // to happen before the checks.
        world.Frames(2);

        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);
        Assert.True(texture!.IsDestroyed);
    }

    [Fact]
    public void The_main_panel_shows_fresh_coins_each_time_it_shows()
    {
        using var world = new MenuWorld(seed: store =>
        {
            // The seed runs before the constructor loads the scene, so the menu finds these values
            // when it opens.
            store.SetInt("Kestrovane.Progression.Credits", 12345);
            store.SetFloat("Kestrovane.Progression.BestAltitudeMeters", 987.6f);
        });
        world.Frames();
        var record = MenuWorld.Named<Text>("Record");
        // The altitude loses its fraction rather than being rounded (987.6 reads 987), and the
        // coins get a thousands separator.
        Assert.Equal("BEST: 987 m     COINS: 12,345", record.Content);

        world.Menu.OpenGarage();
        world.Garage.TryPurchaseHull();
        world.Menu.BackToMainPanel();
        // The price is not written into the test. The prefix admits 12,300 to 12,399 and the next
        // line excludes 12,345, so a purchase costing 1 to 45 coins passes, while a refused
        // purchase or a stale label fails.
        Assert.StartsWith("BEST: 987 m     COINS: 12,3", record.Content);
        Assert.NotEqual("BEST: 987 m     COINS: 12,345", record.Content);
    }

    [Fact]
    public void Choosing_a_control_mode_saves_it_and_marks_the_chosen_button()
    {
        using var world = new MenuWorld();
        world.Frames();
        world.Menu.OpenSettings();
        var touch = MenuWorld.Named<ControlModeSelectionButton>(MainMenuScene.TouchButtonName);
        var tilt = MenuWorld.Named<ControlModeSelectionButton>(MainMenuScene.TiltButtonName);
        // Nothing is stored yet, so touch is the mode marked at the start.
        Assert.Equal("TOUCH  [SELECTED]", touch.labelText!.Content);
        Assert.Equal("TILT", tilt.labelText!.Content);

        world.Click(tilt.GameObject);

        // Tilt is stored as 1, the one value that Only_a_stored_one_reads_as_tilt expects to load
        // as tilt.
        Assert.Equal(1, world.Store.Saved[ControlModePreferences.ControlModeKey].IntValue);
        Assert.Equal("TOUCH", touch.labelText.Content);
        Assert.Equal("TILT  [SELECTED]", tilt.labelText.Content);
        Assert.Equal(tilt.selectedColor, tilt.buttonGraphic!.Color);
        Assert.Equal(touch.availableColor, touch.buttonGraphic!.Color);
    }

    [Theory]
    [InlineData(null, ControlMode.Touch)]
    [InlineData(0, ControlMode.Touch)]
    [InlineData(1, ControlMode.Tilt)]
    [InlineData(2, ControlMode.Touch)]
    [InlineData(-1, ControlMode.Touch)]
    public void Only_a_stored_one_reads_as_tilt(int? stored, ControlMode expected)
    {
        // Preferences.Store is static, so the previous store is kept and put back in the finally
        // block. A failed assertion therefore can't leave this store in place for later tests.
        var previous = Preferences.Store;
        Preferences.Store = new MemoryPreferenceStore();
        try
        {
            // A null case writes nothing, which tests a missing key rather than a stored 0.
            // Out-of-range values such as 2 and -1 must load as touch too.
            if (stored is { } value)
            {
                Preferences.SetInt(ControlModePreferences.ControlModeKey, value);
            }

            Assert.Equal(expected, ControlModePreferences.Load());
        }
        finally
        {
            Preferences.Store = previous;
        }
    }

    [Fact]
    public void The_menu_button_pauses_and_resets_input_and_escape_resumes_at_the_scale_before()
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        world.Frames(5);
        var resets = 0;
        GameObject.FindFirstObjectByType<RocketTiltController>()!.InputReset += () => resets++;
        // A scale other than 1 tells restoring apart from resetting: a resume that simply wrote 1
        // would fail the checks for 0.5 below.
        Time.TimeScale = 0.5f;
        var menuButton = world.FlightMenu.MenuButton!;

        // The pause button answers the left button only in this test's terms: a right click must
        // leave the flight running.
        world.Click(menuButton, MouseButton.Right);
        Assert.False(world.FlightMenu.IsPaused);

        world.Click(MenuWorld.At(menuButton, "Menu Surface"));
        Assert.True(world.FlightMenu.IsPaused);
        Assert.True(world.FlightMenu.MenuOverlay!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // Opening the pause menu resets the flight input once. The repeated OpenMenu below must
        // not raise this count.
        Assert.Equal(1, resets);

        // Asked again while paused, the menu keeps the scale it replaced the first time.
        world.FlightMenu.OpenMenu();
        Assert.Equal(1, resets);
        world.Tap(Key.Escape);
        Assert.False(world.FlightMenu.IsPaused);
        Assert.False(world.FlightMenu.MenuOverlay.ActiveSelf);
        Assert.Equal(0.5f, Time.TimeScale);

        // Escape toggles: the press above resumed, this one pauses again so that the RESUME button
        // can be tried as the second way out.
        world.Tap(Key.Escape);
        Assert.True(world.FlightMenu.IsPaused);
        world.Click(MenuWorld.Named(LaunchPrototypeMenus.ResumeButtonName));
        Assert.Equal(0.5f, Time.TimeScale);
        // The scale is global state, so the 0.5 set by this test is undone before it ends.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Garage_from_the_pause_menu_lands_on_the_garage_once()
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        world.Frames(5);
        world.FlightMenu.OpenMenu();
        world.Click(MenuWorld.Named(LaunchPrototypeMenus.GarageButtonName));

        Assert.Equal(GameScenes.MainMenu, world.SceneName);
        // Leaving through the pause menu has to lift the zero scale, or the menu scene would open
        // with time stopped.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal((false, false, true), Panels(world));

        // The second trip leaves by MAIN MENU instead. It must land on the main panel, which shows
        // that the garage request was used up by the first arrival.
        world.Menu.Play();
        world.Frames(5);
        world.FlightMenu.OpenMenu();
        world.Click(MenuWorld.Named(LaunchPrototypeMenus.MainMenuButtonName));
        Assert.Equal(GameScenes.MainMenu, world.SceneName);
        Assert.Equal((true, false, false), Panels(world));
    }

    [Fact]
    public void Restart_from_the_pause_menu_builds_a_fresh_flight_that_runs()
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        world.Frames(5);
        // Kept to compare by reference: a restart loads the same scene name, so only a different
        // controller instance proves that the flight was rebuilt.
        var before = GameObject.FindFirstObjectByType<RocketThrustController>();
        world.FlightMenu.OpenMenu();
        world.Click(MenuWorld.Named(LaunchPrototypeMenus.RestartButtonName));

        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);
        Assert.NotSame(before, GameObject.FindFirstObjectByType<RocketThrustController>());
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(world.FlightMenu.IsPaused);
        Assert.False(world.FlightMenu.MenuOverlay!.ActiveSelf);
    }

    [Fact]
    public void A_menu_disabled_while_paused_gives_the_pause_back_and_an_unknown_scene_changes_nothing()
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        using var logs = new LogCapture();
        world.Frames(5);
        world.FlightMenu.OpenMenu();

        // An unknown name must be refused before the pause is released, so the flight stays paused
        // and the log names the scene in quotes.
        world.FlightMenu.LoadScene("Nowhere");
        world.Frames();
        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);
        Assert.True(world.FlightMenu.IsPaused);
        Assert.Contains(logs.Messages(LogLevel.Error), m => m.Contains("\"Nowhere\"", StringComparison.Ordinal));

        // Disabling the component while it holds the pause must restore the time scale, since a
        // disabled menu could otherwise leave the game frozen.
        world.FlightMenu.Enabled = false;
        Assert.False(world.FlightMenu.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        // A disabled menu must also refuse to open, so the scale stays at 1.
        world.FlightMenu.OpenMenu();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Flight_input_is_reset_on_every_rocket_inactive_ones_included()
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        world.Frames(2);
        var spare = new GameObject("Spare Rocket");
        // An ordinary search skips inactive objects, so this second rocket shows whether the reset
        // reaches those as well.
        spare.SetActive(false);
        var spareTilt = spare.AddComponent<RocketTiltController>();
        var resets = 0;
        spareTilt.InputReset += () => resets++;
        // The active rocket adds 10 and the spare adds 1, so one reset each gives 11. Missing the
        // spare would give 10, and missing the active one would give 1.
        GameObject.FindFirstObjectByType<RocketTiltController>()!.InputReset += () => resets += 10;

        InGameMenuManager.ResetFlightInput();

        Assert.Equal(11, resets);
    }

    [Fact]
    public void The_crash_buttons_wait_for_the_results_then_restart_or_leave()
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        world.Frames(5);
        var restart = MenuWorld.Named<CrashRestartButton>(LaunchPrototypeMenus.CrashRestartButtonName);
        Assert.False(restart.IsVisible);
        Assert.False(restart.buttonGraphic!.Enabled);
        Assert.False(restart.labelGraphic!.Enabled);
        var rocket = GameObject.FindFirstObjectByType<RocketThrustController>();
        // The button object exists before a crash but is hidden. Clicking where it lies must not
        // restart, so the same rocket has to be found afterwards.
        world.Click(restart.GameObject);
        world.Frames();
        Assert.Same(rocket, GameObject.FindFirstObjectByType<RocketThrustController>());

        Crash(world);
        Assert.True(restart.IsVisible);
        Assert.True(restart.buttonGraphic.Enabled && restart.buttonGraphic.RaycastTarget && restart.labelGraphic.Enabled);
        // The right mouse button is used on purpose: unlike the flight's menu button, this one
        // accepts it.
        world.Click(restart.GameObject, MouseButton.Right);
        Assert.NotSame(rocket, GameObject.FindFirstObjectByType<RocketThrustController>());
        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);

        world.Frames(5);
        // The restart built a new flight, so it needs a crash of its own before the other result
        // button can be tried.
        Crash(world);
        world.Click(MenuWorld.Named(LaunchPrototypeMenus.CrashMainMenuButtonName));
        Assert.Equal(GameScenes.MainMenu, world.SceneName);
        Assert.Equal((true, false, false), Panels(world));
    }

    [Fact]
    public void After_a_crash_neither_escape_nor_the_menu_button_opens_the_pause_menu_under_the_result()
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        world.Frames(5);
        Crash(world);
        var rocket = GameObject.FindFirstObjectByType<RocketThrustController>();
        var overlay = world.FlightMenu.MenuOverlay!;
        var menuSurface = MenuWorld.At(world.FlightMenu.MenuButton!, "Menu Surface");

        world.Click(menuSurface);
        Assert.False(world.FlightMenu.IsPaused);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // Where the pause menu's GARAGE and RESTART would sit, behind the result panel: nothing under there acts.
        world.Click(MenuWorld.Named(LaunchPrototypeMenus.GarageButtonName));
        world.Click(MenuWorld.Named(LaunchPrototypeMenus.RestartButtonName));
        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);
        Assert.Same(rocket, GameObject.FindFirstObjectByType<RocketThrustController>());

        // Escape is the result's MAIN MENU: it leaves, and the pause menu never opened on the way.
        world.Input.HoldKey(Key.Escape);
        world.Frames();
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        world.Input.ReleaseKey(Key.Escape);
        world.Frames(2);
        Assert.Equal(GameScenes.MainMenu, world.SceneName);
        Assert.Equal((true, false, false), Panels(world));
    }

    [Fact]
    public void Losing_focus_in_a_flight_pauses_as_escape_does_and_stays_paused_on_return()
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        world.Frames(5);
        var runtime = world.World.Host.Runtime;
        var resets = 0;
        GameObject.FindFirstObjectByType<RocketTiltController>()!.InputReset += () => resets++;

        // No frame runs before the checks, so the pause has to happen inside the focus change
        // itself.
        runtime.SetFocus(false);
        Assert.True(world.FlightMenu.IsPaused);
        Assert.True(world.FlightMenu.MenuOverlay!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // Only at least one reset is required here, unlike the exact count for the menu button.
        Assert.True(resets > 0);

        runtime.SetFocus(true);
        // Thirty frames with focus back give an automatic resume the chance to show itself. Only
        // the RESUME click may end the pause.
        world.Frames(30);
        Assert.True(world.FlightMenu.IsPaused);
        Assert.Equal(0f, Time.TimeScale);

        world.Click(MenuWorld.Named(LaunchPrototypeMenus.ResumeButtonName));
        Assert.False(world.FlightMenu.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Losing_focus_after_a_crash_opens_no_pause_menu(bool resultsShowing)
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype);
        world.Frames(5);
        var crash = GameObject.FindFirstObjectByType<RocketCrashController>()!;
        // Covers both stages after a fatal hit: the results already on screen, or the rocket still
        // dying with the results to come.
        if (resultsShowing)
        {
            Crash(world);
        }
        else
        {
            // One frame after the damage the crash is under way. Asserting IsDying below keeps
            // this case from passing on an undamaged rocket.
            crash.ApplyObstacleDamage(1000f);
            world.Frames();
            Assert.True(crash.IsDying);
        }

        world.World.Host.Runtime.SetFocus(false);
        world.Frames();
        Assert.False(world.FlightMenu.IsPaused);
        Assert.False(world.FlightMenu.MenuOverlay!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        world.World.Host.Runtime.SetFocus(true);
    }

    [Fact]
    public void Components_missing_references_log_their_own_message_and_switch_off()
    {
        using var world = new MenuWorld();
        using var logs = new LogCapture();
        var bare = new GameObject("Bare");
        // The components are added without any references. No frame runs before the checks, so
        // each must notice this and switch itself off while being added.
        Behaviour[] components =
        [
            bare.AddComponent<MainMenuController>(),
            new GameObject("Orphan Action").AddComponent<MainMenuActionButton>(),
            bare.AddComponent<InGameMenuManager>(),
            new GameObject("Orphan Menu Button").AddComponent<InGameMenuActionButton>(),
            bare.AddComponent<CrashRestartButton>(),
            new GameObject("Orphan Mode").AddComponent<ControlModeSelectionButton>(),
        ];

        Assert.All(components, c => Assert.False(c.Enabled));
        // Messages that quote an object name are matched against the "Orphan" objects above, so
        // the name in the log must be that of the component's own object.
        string[] expected =
        [
            "Main Menu Controller requires the Main panel, Settings panel, Garage panel and both Control Mode buttons.",
            "Main Menu Action Button 'Orphan Action' is missing a required Menu Controller or Button Graphic reference.",
            "In-Game Menu Manager requires the menu button and pause overlay references.",
            "In-game menu button 'Orphan Menu Button' requires an In-Game Menu Manager and button Graphic reference.",
            "Crash Restart Button requires all references.",
            "Control Mode Selection Button 'Orphan Mode' is missing a required reference: Menu Controller=False, Button Graphic=False, Label Text=False.",
        ];
        Assert.All(expected, message => Assert.True(logs.Contains(LogLevel.Error, message), message));
        // The menu of the loaded scene has its references, so the faulty copies beside it must not
        // have switched it off.
        Assert.True(world.Menu.Enabled);
    }

    /// <summary>
    /// Destroys the rocket with 1000 damage and steps frames until the results are ready. The limit
    /// of 3000 frames at 0.02 s is 60 simulated seconds, so a crash that never finishes fails the
    /// assertion instead of hanging the run. The extra frame at the end lets the result buttons
    /// react to ResultsReady before a test clicks them.
    /// </summary>
    private static void Crash(MenuWorld world)
    {
        var crash = GameObject.FindFirstObjectByType<RocketCrashController>()!;
        crash.ApplyObstacleDamage(1000f);
        for (var i = 0; i < 3000 && !crash.ResultsReady; i++)
        {
            world.Frames();
        }

        Assert.True(crash.ResultsReady);
        world.Frames();
    }
}
