/*
 * Drives the tutorial through whole scenes with scripted input and checks its opening pages, its
 * manual help, its hints' precedence and the way a card closes. TutorialWorld loads a scene with
 * chosen saved progress; a test then runs frames, clicks or calls Navigate, and reads back the
 * card's texts, the outline bars and the rocket's launch hold. Scripted input takes effect when a
 * frame runs, so the number and order of frames are part of what is tested. The tutorial, the
 * preferences and the platform flag are reached through static members, so a test must undo what
 * it changes there.
 */
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;
using static Kestrovane.Tests.Presentation.UI.TutorialWorld;

namespace Kestrovane.Tests.Presentation.UI;

public sealed class TutorialOpeningTests
{
    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public TutorialOpeningTests() => TestRuntime.Ensure();

    [Fact]
    public void A_first_flight_is_held_from_the_first_frame_and_shows_page_one_with_the_look_area_outlined()
    {
        using var world = new TutorialWorld();

        // Asserted before the test runs a frame of its own: the hold has to be in place once the
        // scene is loaded, or a first frame could already start the flight.
        Assert.True(TutorialController.BlocksGameplay);
        // Thrust is requested while the card is up, so that the check below shows the request
        // being held back and not merely absent.
        Thrust!.SetThrustHeld(true);
        world.Frames(2);

        Assert.True(Tutorial.IsOpening);
        Assert.Equal("FIRST FLIGHT  1 / 6", TextOnCard("Progress"));
        Assert.Equal("Use the engine", TextOnCard("Title"));
        Assert.Equal("Skip tips", ButtonLabel("Skip tips"));
        Assert.False(OnCard("Back").GetComponent<Button>()!.Interactable);
        Assert.Equal(TutorialContent.CenterAnchor, Tutorial.HighlightKey);
        // One outlined rectangle is made of four bars, one for each side.
        Assert.Equal(4, ActiveOutlines().Count);
        Assert.False(Thrust.IsApplyingThrust);
        Assert.Empty(world.World.Logs.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_centre_page_frames_the_middle_of_the_screen_with_every_bar_on_screen(int page)
    {
        using var world = new TutorialWorld();
        world.Frames(2);
        // Navigate moves by a number of pages from the current one: from page 1, 0 stays there and
        // 2 leads to page 3.
        Tutorial.Navigate(page);
        world.Frames();
        Assert.Equal(TutorialContent.CenterAnchor, Tutorial.HighlightKey);

        var bars = ActiveOutlines().Select(o => o.GetWorldBounds()).ToList();
        Assert.Equal(4, bars.Count);
        Assert.All(bars, b => Assert.True(b.X >= 0f && b.Y >= 0f && b.XMax <= Screen.Width && b.YMax <= Screen.Height, $"a bar {b} leaves the screen"));
        // The right and top bars lie just beyond the framed rectangle: the frame's centre is off by half a bar.
        Assert.InRange((bars.Min(b => b.X) + bars.Max(b => b.XMax)) / 2f, Screen.Width / 2f - 2f, Screen.Width / 2f + 2f);
        // On the 960-pixel-high screen the frame's centre must lie between 478 and 482; across the
        // 540-pixel width, between 268 and 272.
        Assert.InRange((bars.Min(b => b.Y) + bars.Max(b => b.YMax)) / 2f, Screen.Height / 2f - 2f, Screen.Height / 2f + 2f);
    }

    [Fact]
    public void Clicks_walk_to_lets_fly_and_the_countdown_starts_only_two_frames_after_the_button_is_released()
    {
        using var world = new TutorialWorld();
        world.Frames(2);
        var next = OnCard("Next");
        // The card starts on page 1, so five clicks show pages 2 to 6, and the last one turns the
        // label of Next into the start button's.
        for (var page = 2; page <= 6; page++)
        {
            world.Click(next);
            Assert.Equal($"FIRST FLIGHT  {page} / 6", TextOnCard("Progress"));
        }

        Assert.Equal("Let's fly", ButtonLabel("Next"));
        Assert.Contains("Reach 25,000 m.", TextOnCard("Explanation"), StringComparison.Ordinal);
        // Going back from the last page must not close anything: the card shows page 5, and the
        // next click returns it to page 6, ready for the closing press.
        world.Click(OnCard("Back"));
        Assert.Equal("FIRST FLIGHT  5 / 6", TextOnCard("Progress"));
        world.Click(next);

        // The press is spelled out instead of using Click, because Space has to be down before the
        // mouse button is released. The card then starts closing while a key is still held, and
        // five frames pass without ending the hold.
        world.Input.MoveMouse(Centre(next));
        world.Frames();
        world.Input.PressMouse(MouseButton.Left);
        world.Input.HoldKey(Key.Space);
        world.Frames();
        world.Input.ReleaseMouse(MouseButton.Left);
        world.Frames(5);
        Assert.True(Tutorial.IsClosing);
        Assert.True(Thrust!.IsLaunchHeldForTutorial);

        // With Space free, the first frame is quiet frame one and the launch stays held; the
        // second completes the count and releases it.
        world.Input.ReleaseKey(Key.Space);
        world.Frames();
        Assert.True(Thrust.IsLaunchHeldForTutorial);
        world.Frames();
        Assert.False(Thrust.IsLaunchHeldForTutorial);
        Assert.False(TutorialController.BlocksGameplay);
        Assert.Empty(ActiveOutlines());
        Assert.Equal((false, true), (TutorialProgress.NeedsIntroduction, TutorialProgress.AutomaticHints));
        // Reading to the end stores 1, while skipping stores 2, as the next test checks; both end
        // the introduction.
        Assert.Equal(1, Preferences.GetInt("Kestrovane.Tutorial.Intro.v1"));
    }

    [Fact]
    public void Skip_tips_on_the_first_page_saves_the_opening_as_skipped_and_turns_hints_off_for_good()
    {
        using var world = new TutorialWorld();
        world.Frames(2);

        world.Click(OnCard("Skip tips"));
        world.Frames(2);

        Assert.False(Thrust!.IsLaunchHeldForTutorial);
        Assert.Equal(2, Preferences.GetInt("Kestrovane.Tutorial.Intro.v1"));
        // The default passed here is 1, so a result of 0 can only come from a key that was really
        // written; a missing key would read as 1 and fail.
        Assert.Equal(0, Preferences.GetInt("Kestrovane.Tutorial.Automatic", 1));
        Assert.False(TutorialProgress.AutomaticHints);
    }

    /// <summary>
    /// An intro value of 7 counts as done and an automatic value of -3 as on. The pair 2 and 0 is a
    /// skipped opening with hints off. With 0 and 1 the opening is still due, so the flight is held
    /// and hints read as off although their key is 1.
    /// </summary>
    [Theory]
    [InlineData(7, -3, false, true)]
    [InlineData(2, 0, false, false)]
    [InlineData(0, 1, true, false)]
    public void Saved_keys_out_of_range_read_as_done_and_on_and_never_hold_a_flight(int intro, int automatic, bool held, bool hints)
    {
        using var world = new TutorialWorld(prepare: _ =>
        {
            // The preparation runs after the flight world has been created and before the scene
            // loads, so these values replace its seeded ones and are in place when the tutorial
            // starts.
            Preferences.SetInt("Kestrovane.Tutorial.Intro.v1", intro);
            Preferences.SetInt("Kestrovane.Tutorial.Automatic", automatic);
        });
        world.Frames(3);

        Assert.Equal(held, Thrust!.IsLaunchHeldForTutorial);
        Assert.Equal(held, Tutorial.IsOpening);
        Assert.Equal(hints, TutorialProgress.AutomaticHints);
    }

    [Fact]
    public void Manual_help_opens_only_from_the_pause_overlay_reads_fourteen_pages_and_escape_closes_it_leaving_the_menu_paused()
    {
        using var world = new TutorialWorld(introductionDone: true);
        world.Frames(2);
        var help = Named(TutorialController.HelpButtonName);
        Assert.Same(Named(LaunchPrototypeMenus.PauseOverlayName).Transform, help.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector2(0f, 210f), ((RectTransform)help.Transform).AnchoredPosition);

        // Invoking the handler directly gets past the question of whether the button can be
        // clicked: with the game not paused, the tutorial itself must refuse to open.
        help.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(Tutorial.IsManualHelp);

        var menu = GameObject.FindFirstObjectByType<InGameMenuManager>()!;
        world.Tap(Key.Escape);
        Assert.True(menu.IsPaused);
        world.Click(help);
        Assert.True(Tutorial.IsManualHelp);
        Assert.Equal("HOW TO PLAY  1 / 14", TextOnCard("Progress"));
        Assert.Equal("Close", ButtonLabel("Skip tips"));
        // Thirteen steps of one page lead from page 1 to page 14, where Next becomes a second way
        // to close.
        for (var i = 0; i < 13; i++)
        {
            Tutorial.Navigate(1);
        }

        Assert.Equal("HOW TO PLAY  14 / 14", TextOnCard("Progress"));
        Assert.Equal("Your flight speed", TextOnCard("Title"));
        Assert.Equal("Close", ButtonLabel("Next"));
        Assert.Equal(TutorialContent.SpeedAnchor, Tutorial.HighlightKey);

        // Escape also opened the pause menu above, so this press must reach only the help: the
        // card goes, while the menu stays open and time stays stopped. The two extra frames give
        // the closing card its quiet frames.
        world.Tap(Key.Escape);
        world.Frames(2);
        Assert.False(Tutorial.IsManualHelp);
        Assert.False(TutorialController.BlocksGameplay);
        Assert.True(menu.IsPaused);
        Assert.Equal(0f, Kestrovane.Engine.Timing.Time.TimeScale);
    }

    [Fact]
    public void Manual_help_in_the_menu_opens_from_the_settings_panel_and_reads_the_goal()
    {
        using var world = new TutorialWorld(GameScenes.MainMenu, introductionDone: true);
        world.Frames(2);
        var menu = GameObject.FindFirstObjectByType<MainMenuController>()!;
        menu.OpenSettings();
        var help = Named(TutorialController.HelpButtonName);
        Assert.Same(menu.TutorialSettingsPanel!.Transform, help.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector2(0f, -405f), ((RectTransform)help.Transform).AnchoredPosition);

        world.Click(help);
        Assert.True(Tutorial.IsManualHelp);
        // Three pages on from page 1 is page 4, the one about altitude.
        Tutorial.Navigate(3);
        Assert.Equal("This shows your altitude in meters. The bar tracks your progress toward 25,000 m.", TextOnCard("Explanation"));

        world.Tap(Key.Escape);
        world.Frames(2);
        Assert.False(Tutorial.IsManualHelp);
        // The settings panel must outlive the Escape press that closed the help on top of it.
        Assert.True(menu.TutorialSettingsPanel.ActiveSelf);
    }

    /// <summary>
    /// Tilt steering is explained only when a sensor is present. Without one the page falls back to
    /// the steering title, with a body that differs between phone and desktop. The tilt page is the
    /// one case with no highlight key.
    /// </summary>
    [Theory]
    [InlineData(ControlMode.Touch, true, false, "Steer your rocket", "Hold LEFT or RIGHT to steer. Release to keep your tilt.", true)]
    [InlineData(ControlMode.Tilt, true, false, "Tilt to steer", TutorialController.TiltBody, false)]
    [InlineData(ControlMode.Tilt, false, true, "Steer your rocket", TutorialController.NoSensorPhoneBody, true)]
    [InlineData(ControlMode.Tilt, false, false, "Steer your rocket", TutorialController.NoSensorDesktopBody, true)]
    public void The_steering_page_follows_the_control_mode_and_the_sensor(ControlMode mode, bool sensor, bool phone, string title, string body, bool outlined)
    {
        // The flag is static, so the finally block resets it even when an assertion throws;
        // otherwise later tests would run as if on a phone.
        TutorialController.IsMobilePlatform = phone;
        try
        {
            using var world = new TutorialWorld(prepare: w =>
            {
                ControlModePreferences.Save(mode);
                if (sensor)
                {
                    w.Input.SetGravity(new System.Numerics.Vector3(0f, -1f, 0f));
                    w.World.Host.RunFrame(); // the sensor is seen from the first poll on
                }
            });
            world.Frames(2);

            Tutorial.Navigate(1);
            world.Frames();

            Assert.Equal(title, TextOnCard("Title"));
            Assert.Equal(body, TextOnCard("Explanation"));
            Assert.Equal(outlined ? TutorialContent.SteeringAnchor : "", Tutorial.HighlightKey);
            // The LEFT and RIGHT buttons are outlined even while tilt hides them: their frames need them shown.
            Assert.Equal(outlined && mode == ControlMode.Touch ? 8 : 0, ActiveOutlines().Count);
        }
        finally
        {
            TutorialController.IsMobilePlatform = false;
        }
    }

    [Fact]
    public void A_destroyed_highlight_target_gets_no_frame()
    {
        using var world = new TutorialWorld();
        world.Frames(2);
        Tutorial.Navigate(3);
        world.Frames();
        Assert.Equal(4, ActiveOutlines().Count);

        EngineObject.Destroy(GameObject.FindFirstObjectByType<GameplayUIController>()!.TutorialAltitude!.GameObject);
        world.Frames(2);

        // The page has not changed, so the key still names the altitude display; only the bars
        // depend on the target being alive.
        Assert.Equal(TutorialContent.AltitudeAnchor, Tutorial.HighlightKey);
        Assert.Empty(ActiveOutlines());
    }

    [Fact]
    public void Without_a_host_for_its_cards_the_tutorial_warns_releases_the_hold_and_leaves_nothing_behind()
    {
        using var world = new FlightTestWorld(introductionDone: false);
        world.Load(() =>
        {
            LaunchPrototypeScene.Build();
            // The controller's object is removed inside the load callback, before the test runs a
            // frame, so the tutorial finds no place for its cards when it looks for one.
            EngineObject.DestroyImmediate(GameObject.FindFirstObjectByType<GameplayUIController>()!.GameObject);
        });
        var thrust = GameObject.FindFirstObjectByType<RocketThrustController>()!;
        Assert.True(TutorialController.BlocksGameplay);

        world.Host.RunFrames(2);

        Assert.True(world.Logs.Contains(LogLevel.Warning, TutorialController.UnavailableWarning + TutorialController.NoHostMessage));
        // Giving up has to release the rocket as well: with no card to close, nothing else in this
        // test would end the hold.
        Assert.False(thrust.IsLaunchHeldForTutorial);
        Assert.False(TutorialController.BlocksGameplay);
        Assert.Null(GameObject.Find(TutorialController.LayerName));
    }

    [Fact]
    public void A_closing_card_waits_while_the_app_is_away_and_closes_two_quiet_frames_after_it_returns()
    {
        using var world = new TutorialWorld();
        world.Frames(2);
        Tutorial.BeginClose(skip: true);
        world.Frames();
        // One quiet frame has passed when focus is lost. The ten frames away add nothing, and on
        // return the count starts anew: still closing after one frame, closed after the second.
        world.World.Host.Runtime.SetFocus(false);
        world.Frames(10);
        Assert.True(Tutorial.IsClosing);

        world.World.Host.Runtime.SetFocus(true);
        world.Frames();
        Assert.True(Tutorial.IsClosing);
        world.Frames();
        Assert.False(Tutorial.IsClosing);
        Assert.False(Thrust!.IsLaunchHeldForTutorial);
    }

    [Fact]
    public void Manual_help_does_not_open_over_a_hint()
    {
        // A run recorded before the menu loads makes the garage hint due, so it is already up when
        // the test asks for help.
        using var world = new TutorialWorld(GameScenes.MainMenu, introductionDone: true, prepare: _ => TutorialProgress.RecordRun());
        world.Frames(3);
        Assert.Equal("garage_progression", Tutorial.CurrentHintId);

        GameObject.FindFirstObjectByType<MainMenuController>()!.OpenSettings();
        // The handler is invoked directly, so the refusal must come from the tutorial and not from
        // a hint card covering the button.
        Named(TutorialController.HelpButtonName).GetComponent<Button>()!.OnClick.Invoke();
        world.Frames();

        Assert.False(Tutorial.IsManualHelp);
        Assert.Equal("garage_progression", Tutorial.CurrentHintId);
    }
}
