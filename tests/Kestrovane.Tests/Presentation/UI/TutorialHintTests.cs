/*
 * Plays tutorial hints in real flights and menus: a test brings about the condition for a hint,
 * runs frames until CurrentHintId is set, then checks the card, the pause and what remains after
 * Skip. Flight starts past the opening pages, and ToPlayerControl must come before steps that need
 * the player to be flying. The timing numbers are frame counts at about 50 frames a second, so 100
 * frames stand for two seconds. A showing hint stops time and holds its own pause, and several
 * tests check that this pause and the in-game menu's do not disturb each other.
 */
using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Kestrovane.Scenes;
using static Kestrovane.Tests.Presentation.UI.TutorialWorld;

namespace Kestrovane.Tests.Presentation.UI;

public sealed class TutorialHintTests
{
    /// <summary>
    /// The last part is the hint's id. A stored 1 marks the hint as seen, so tests write it
    /// beforehand to keep the fuel hint away.
    /// </summary>
    private const string FuelSeenKey = "Kestrovane.Tutorial.Seen.fuel_usage";

    private static TutorialWorld Flight(bool automaticHints = true) => new(introductionDone: true, automaticHints: automaticHints);

    private static float Altitude => FlightWorldScale.PhysicsFlightPosition.Y;

    private static void ToPlayerControl(TutorialWorld world) =>
        world.RunUntil(() => Thrust!.LaunchState == RocketLaunchState.PlayerControl);

    /// <summary>The screen box of the rocket's meshes, as the flight camera draws them.</summary>
    private static Rect RocketOnScreen()
    {
        var camera = Camera.Main!;
        // Starting from the opposite extremes lets the first projected corner replace both values.
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        foreach (var renderer in Thrust!.Transform.Find(LaunchPrototypeScene.VisualRootName)!.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var bounds = renderer.Bounds;
            for (var i = 0; i < 8; i++)
            {
                // Each of the three low bits of i picks the minimum or maximum on one axis, so 0
                // to 7 visit the eight corners: 5, binary 101, takes max X, min Y and max Z. All
                // are projected because which corner lands outermost on screen depends on the
                // view.
                var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                var point = camera.WorldToScreenPoint(corner);
                low = Vector2.Min(low, new Vector2(point.X, point.Y));
                high = Vector2.Max(high, new Vector2(point.X, point.Y));
            }
        }

        return Rect.FromMinMax(low.X, low.Y, high.X, high.Y);
    }

    /// <summary>Asserts the hint card is on screen and leaves the rocket and every HUD read-out and the menu button in view.</summary>
    private static void AssertCardClearOfRocketAndHud()
    {
        var hud = GameObject.FindFirstObjectByType<GameplayUIController>()!;
        var card = ((RectTransform)Named(TutorialController.HintCardName).Transform).GetWorldBounds();
        Assert.True(card.X >= 0f && card.Y >= 0f && card.XMax <= Screen.Width && card.YMax <= Screen.Height, $"the card {card} leaves the screen");
        Assert.False(card.Overlaps(RocketOnScreen()), $"the card {card} covers the rocket {RocketOnScreen()}");
        RectTransform?[] panels = [hud.TutorialAltitude, hud.TutorialFuel, hud.TutorialHealth, hud.TutorialSpeed, hud.TutorialRetry,
            (RectTransform)Named("Coins Panel").Transform, (RectTransform)GameObject.FindFirstObjectByType<InGameMenuManager>()!.MenuButton!.Transform];
        foreach (var panel in panels)
        {
            // A hidden panel cannot be covered, so it is skipped. A panel that is missing
            // altogether throws here and fails the test.
            if (panel!.GameObject.ActiveInHierarchy)
            {
                Assert.False(card.Overlaps(panel.GetWorldBounds()), $"the card covers {panel.GameObject.Name}");
            }
        }
    }

    [Fact]
    public void A_first_flight_holding_thrust_sees_watch_your_fuel_on_a_card_clear_of_the_rocket_and_the_hud()
    {
        using var world = new TutorialWorld();
        world.Frames(2);
        for (var page = 1; page <= TutorialController.OpeningPageCount; page++)
        {
            world.Click(OnCard("Next"));
        }

        world.RunUntil(() => !Tutorial.IsOpening && !Tutorial.IsClosing, 10);
        var crash = Thrust!.GetComponent<RocketCrashController>()!;
        world.Input.HoldKey(Key.Space);
        // The wait also ends on a crash, so a rocket lost before the hint shows up as a wrong hint
        // id just below.
        world.RunUntil(() => Tutorial.CurrentHintId.Length > 0 || crash.IsCrashed);

        Assert.Equal("fuel_usage", Tutorial.CurrentHintId);
        Assert.Equal("Watch your fuel", TextOnCard("Hint Title", TutorialController.HintCardName));
        AssertCardClearOfRocketAndHud();
    }

    [Fact]
    public void Holding_thrust_for_a_second_and_a_half_pauses_on_watch_your_fuel_and_skip_resumes_the_flight()
    {
        using var world = Flight();
        ToPlayerControl(world);
        world.Input.HoldKey(Key.Space);
        world.RunUntil(() => Tutorial.CurrentHintId.Length > 0, 200);

        Assert.Equal("fuel_usage", Tutorial.CurrentHintId);
        Assert.Equal("Watch your fuel", TextOnCard("Hint Title", TutorialController.HintCardName));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(TutorialController.BlocksGameplay);
        Assert.Equal(TutorialContent.FuelAnchor, Tutorial.HighlightKey);
        // The highlight is a frame made of four strips, one for each side of the anchor.
        Assert.Equal(4, ActiveOutlines().Count);
        var altitude = Altitude;
        world.Frames(30);
        // Exact equality is intended: with time stopped, 30 frames must not move the rocket at
        // all.
        Assert.Equal(altitude, Altitude);

        world.Input.ReleaseKey(Key.Space);
        world.Click(OnCard("Skip", TutorialController.HintCardName));
        // Read straight after the click, before more frames run, so the seen mark has to be saved
        // by Skip itself and not when the flight ends.
        Assert.Equal(1, ((MemoryPreferenceStore)Preferences.Store).Saved[FuelSeenKey].IntValue);
        world.Frames(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(TutorialController.BlocksGameplay);
        Assert.Empty(ActiveOutlines());

        world.Input.HoldKey(Key.Space);
        world.Frames(20);
        Assert.True(Altitude > altitude);
        Assert.Equal("", Tutorial.CurrentHintId);
    }

    [Fact]
    public void A_seen_hint_never_shows_again_and_with_hints_off_none_shows()
    {
        // The two cases separate the causes: hints on with this one already seen, then hints off
        // with it unseen. Each alone must be enough to keep the card away.
        foreach (var (automatic, seen) in new[] { (true, true), (false, false) })
        {
            using var world = new TutorialWorld(introductionDone: true, automaticHints: automatic, prepare: _ =>
            {
                if (seen)
                {
                    Preferences.SetInt(FuelSeenKey, 1);
                }
            });
            ToPlayerControl(world);
            world.Input.HoldKey(Key.Space);
            // About three seconds of thrust, twice the second and a half after which the fuel hint
            // would otherwise show.
            world.Frames(150);

            Assert.Equal("", Tutorial.CurrentHintId);
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Fact]
    public void Steering_keeps_hints_away_and_the_gap_counts_only_allowed_time()
    {
        using var world = Flight();
        ToPlayerControl(world);
        world.Input.HoldKey(Key.Space);
        world.Input.HoldKey(Key.D);
        // Two seconds of thrust would already be enough for the fuel hint, so only the steering
        // can be holding it back.
        world.Frames(100);
        Assert.Equal("", Tutorial.CurrentHintId);

        world.Input.ReleaseKey(Key.D);
        // The limit of 30 frames is shorter than the 75 the hint needs from nothing, so the thrust
        // held while steering must have counted.
        world.RunUntil(() => Tutorial.CurrentHintId.Length > 0, 30);
        world.Input.ReleaseKey(Key.Space);
        Tutorial.SkipHint();
        world.Frames(2);
        Assert.Equal(1f, Time.TimeScale);

        // A hit makes the health hint due (the empty tank's wins once the fuel is gone); 2 s of steering come first,
        // and the 8 s gap must not run meanwhile.
        Thrust!.GetComponent<RocketCrashController>()!.ApplyObstacleDamage(10f);
        world.Input.HoldKey(Key.Space);
        world.Input.HoldKey(Key.A);
        world.Frames(100);
        world.Input.ReleaseKey(Key.A);
        // If the gap had run during the 100 steering frames, its 400 would have ended about 300
        // frames into this stretch and a hint would have shown. Counting only the time without
        // steering, it ends just after these 390, within the next 20.
        world.Frames(390);
        Assert.Equal("", Tutorial.CurrentHintId);
        world.RunUntil(() => Tutorial.CurrentHintId.Length > 0, 20);
        // Either id is right, because the tank may have run dry during the long burn, and the
        // empty-tank hint then goes first.
        Assert.Contains(Tutorial.CurrentHintId, new[] { "rocket_health", "empty_fuel_retry" });
    }

    [Fact]
    public void Escape_cannot_pause_under_a_hint_and_the_hint_pause_is_not_given_back_over_the_menus()
    {
        using var world = Flight();
        ToPlayerControl(world);
        world.Input.HoldKey(Key.Space);
        world.RunUntil(() => Tutorial.CurrentHintId.Length > 0, 200);
        world.Input.ReleaseKey(Key.Space);

        var menu = GameObject.FindFirstObjectByType<InGameMenuManager>()!;
        world.Tap(Key.Escape);
        Assert.False(menu.IsPaused);

        Tutorial.SkipHint();
        // The menu opens with no frame between it and the skip, so the hint's pause ends while the
        // menu's begins. Time must stay stopped for the menu although the hint no longer holds it.
        menu.OpenMenu();
        world.Frames(3);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(TutorialController.HoldsHintPause);
    }

    [Fact]
    public void Losing_focus_under_a_hint_leaves_the_hint_its_pause_and_opens_no_menu()
    {
        using var world = Flight();
        ToPlayerControl(world);
        world.Input.HoldKey(Key.Space);
        world.RunUntil(() => Tutorial.CurrentHintId.Length > 0, 200);
        world.Input.ReleaseKey(Key.Space);
        var menu = GameObject.FindFirstObjectByType<InGameMenuManager>()!;

        // Focus is lost and regained while the hint is up. The menu must not open its own pause on
        // top, or skipping the hint would leave the flight stopped.
        world.World.Host.Runtime.SetFocus(false);
        world.Frames(3);
        world.World.Host.Runtime.SetFocus(true);
        world.Frames(3);
        Assert.False(menu.IsPaused);
        Assert.True(TutorialController.HoldsHintPause);

        Tutorial.SkipHint();
        world.Frames(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Bit n of the number means that hint n may show. Hint 3 wins whenever its bit is set, so
    /// 0110_1110 gives 3; otherwise the lowest set bit wins, so 0110_0110 gives 1. Bit 7 is passed
    /// over: alone it gives NoHint, and with bit 4 it gives 4.
    /// </summary>
    [Theory]
    [InlineData(0b0000_0000, TutorialController.NoHint)]
    [InlineData(0b0000_1000, 3)]
    [InlineData(0b0000_1001, 3)]
    [InlineData(0b0110_1110, 3)]
    [InlineData(0b0110_0110, 1)]
    [InlineData(0b0100_0000, 6)]
    [InlineData(0b1000_0000, TutorialController.NoHint)]
    [InlineData(0b1001_0000, 4)]
    public void The_empty_tank_hint_wins_and_the_speed_hint_is_never_chosen(int eligible, int chosen) =>
        Assert.Equal(chosen, TutorialController.ChooseFrom(eligible));

    [Fact]
    public void The_garage_hint_shows_in_the_menu_only_after_a_crash_ended_a_flight()
    {
        using (var world = new TutorialWorld(GameScenes.MainMenu, introductionDone: true))
        {
            world.Frames(30);
            Assert.Equal("", Tutorial.CurrentHintId);
        }

        // Recording a run in the prepare step is the one difference from the world above, so it
        // alone must bring the hint.
        using (var world = new TutorialWorld(GameScenes.MainMenu, introductionDone: true, prepare: _ => TutorialProgress.RecordRun()))
        {
            world.Frames(3);
            Assert.Equal("garage_progression", Tutorial.CurrentHintId);
            Assert.Equal("Upgrade your rocket", TextOnCard("Hint Title", TutorialController.HintCardName));
            Assert.Empty(ActiveOutlines());
            // Enter starts a game from the bare menu; under the card it must leave the player on
            // the menu scene.
            world.Tap(Key.Enter);
            Assert.Equal(GameScenes.MainMenu, SceneManager.ActiveSceneName);
        }
    }

    [Fact]
    public void The_garage_hint_sits_below_the_menu_title_and_leaves_the_garage_button_in_view()
    {
        using var world = new TutorialWorld(GameScenes.MainMenu, introductionDone: true, prepare: _ => TutorialProgress.RecordRun());
        world.Frames(3);
        Assert.Equal("garage_progression", Tutorial.CurrentHintId);

        var main = Named(MainMenuScene.MainPanelName);
        var card = ((RectTransform)Named(TutorialController.HintCardName).Transform).GetWorldBounds();
        var title = ((RectTransform)MenuWorld.At(main, MainMenuController.TitleName).Transform).GetWorldBounds();
        var garage = ((RectTransform)MenuWorld.At(main, MainMenuScene.GarageButtonName).Transform).GetWorldBounds();
        // World y grows upwards, so the card's top must not pass the title's lower edge, and its
        // bottom must stay above the button's top.
        Assert.True(card.YMax <= title.Y, $"the card {card} reaches up over the title {title}");
        Assert.True(card.Y > garage.YMax, $"the card {card} covers the garage button {garage}");
    }

    [Fact]
    public void A_crash_saves_the_completed_run_once()
    {
        // Hints are off so that none can stop time while the test waits for the crash.
        using var world = Flight(automaticHints: false);
        ToPlayerControl(world);
        var crash = Thrust!.GetComponent<RocketCrashController>()!;
        Assert.False(TutorialProgress.HasCompletedRun);

        // One point more than the health left, so the hit is fatal whatever health the rocket
        // started with.
        crash.ApplyObstacleDamage(crash.CurrentHealth + 1f);
        world.RunUntil(() => crash.IsCrashed, 2000);
        world.Frames();

        Assert.True(TutorialProgress.HasCompletedRun);
    }

    [Fact]
    public void A_survived_hit_brings_the_health_hint_two_seconds_later()
    {
        using var world = Flight();
        ToPlayerControl(world);
        var crash = Thrust!.GetComponent<RocketCrashController>()!;

        crash.ApplyObstacleDamage(10f);
        // 95 frames is just short of two seconds, so no hint may show yet; the next 10 frames span
        // the two-second mark.
        world.Frames(95);
        Assert.Equal("", Tutorial.CurrentHintId);
        world.RunUntil(() => Tutorial.CurrentHintId.Length > 0, 10);

        Assert.Equal("rocket_health", Tutorial.CurrentHintId);
        Assert.Equal(TutorialContent.HealthAnchor, Tutorial.HighlightKey);
    }

    /// <summary>
    /// Returns exactly the box and availability it was given, so the view tests need no real pickup
    /// in the scene.
    /// </summary>
    private sealed class Pickup(Bounds bounds, bool available = true) : ITutorialPickup
    {
        public bool IsAvailableForTutorial => available;

        public Bounds VisibleBounds => bounds;
    }

    /// <summary>
    /// Lets a test give a place as a share of the view, 0.5 being the middle, and turns it into a
    /// world position at that depth. A negative depth puts the box behind the camera.
    /// </summary>
    private static Pickup At(Camera camera, float viewportX, float viewportY = 0.5f, float depth = 30f, float size = 0.2f, bool available = true) =>
        new(new Bounds(camera.ViewportToWorldPoint(new Vector3(viewportX, viewportY, depth)), new Vector3(size)), available);

    /// <summary>
    /// The left limit lies between 0.02 and 0.0301 of the width, and points close to the other
    /// three edges are refused as well. The last row is dead centre but unavailable, so position
    /// alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.5f, true, false)]
    [InlineData(0.0301f, 0.5f, true, true)]
    [InlineData(0.5f, 0.5f, true, true)]
    [InlineData(0.98f, 0.5f, true, false)]
    [InlineData(0.5f, 0.05f, true, false)]
    [InlineData(0.5f, 0.95f, true, false)]
    [InlineData(0.5f, 0.5f, false, false)]
    public void A_pickup_counts_as_in_view_only_well_inside_the_viewport(float x, float y, bool available, bool inView)
    {
        using var world = Flight(automaticHints: false);
        world.Frames(2);
        var camera = Camera.Main!;

        Assert.Equal(inView, Tutorial.PickupInView(At(camera, x, y, available: available)));
    }

    [Fact]
    public void A_pickup_behind_the_camera_or_absent_is_not_in_view()
    {
        using var world = Flight(automaticHints: false);
        world.Frames(2);
        var camera = Camera.Main!;

        Assert.False(Tutorial.PickupInView(null));
        Assert.False(Tutorial.PickupInView(At(camera, 0.5f, depth: -10f)));
    }

    [Fact]
    public void A_box_reaching_behind_the_camera_always_overlaps_the_card_and_others_overlap_only_when_they_touch_it()
    {
        using var world = Flight(automaticHints: false);
        world.Frames(2);
        var camera = Camera.Main!;
        var area = (new Vector2(0f, 0f), new Vector2(100f, 100f));
        var farAway = camera.ViewportToWorldPoint(new Vector3(0.8f, 0.8f, 30f));
        // Dividing by the camera's pixel size turns pixel 50, 50, the middle of the area, into the
        // view share that the conversion expects.
        var onArea = camera.ViewportToWorldPoint(new Vector3(50f / camera.PixelWidth, 50f / camera.PixelHeight, 30f));

        Assert.False(Tutorial.OverlapsScreen(area, new Bounds(farAway, new Vector3(0.2f))));
        Assert.True(Tutorial.OverlapsScreen(area, new Bounds(onArea, new Vector3(0.2f))));
        // The centre is half a unit ahead and the box reaches two units each way, so part of it
        // lies behind the camera, where corners have no usable screen position. It is also 50
        // units up, far from the area, so only the rule for such boxes can make it overlap.
        var straddling = new Bounds(camera.Transform.Position + camera.Transform.Forward * 0.5f + camera.Transform.Up * 50f, new Vector3(4f));
        Assert.True(Tutorial.OverlapsScreen(area, straddling));
    }

    [Fact]
    public void The_retry_hint_outlines_the_retry_control_and_one_press_after_skip_ends_the_flight()
    {
        // The fuel hint is marked as seen, or it would stop the flight long before the tank is
        // empty.
        using var world = new TutorialWorld(introductionDone: true, prepare: _ => Preferences.SetInt(FuelSeenKey, 1));
        ToPlayerControl(world);
        var hud = GameObject.FindFirstObjectByType<GameplayUIController>()!;
        world.Input.HoldKey(Key.Space);
        world.RunUntil(() => Thrust!.CurrentFuel <= 0f);
        world.Input.ReleaseKey(Key.Space);
        world.RunUntil(() => Tutorial.CurrentHintId.Length > 0, 200);

        Assert.Equal("empty_fuel_retry", Tutorial.CurrentHintId);
        world.Frames(3);
        var retry = hud.TutorialRetry!;
        Assert.True(retry.GameObject.ActiveInHierarchy);
        // While the hint is up the retry control is visible and outlined but cannot be pressed; it
        // becomes available only after Skip.
        Assert.False(retry.GameObject.GetComponent<Button>()!.Interactable);
        Assert.False(hud.IsEndAndRetryAvailable);
        var outlines = ActiveOutlines();
        Assert.Equal(4, outlines.Count);
        var target = retry.GetWorldBounds();
        var frame = outlines.Select(o => o.GetWorldBounds()).ToList();
        Assert.Equal(target.X, frame.Min(b => b.X), 1);
        Assert.Equal(target.Y, frame.Min(b => b.Y), 1);
        // The smallest width among the strips is the thickness of an upright one. Taking it off
        // the frame's right edge gives the right strip's inner side: a target ending at 200 with
        // strips 4 wide has a frame ending at 204. The last argument compares to one decimal
        // place.
        Assert.Equal(target.XMax, frame.Max(b => b.XMax) - frame.Min(b => b.Width), 1);
        var card = ((RectTransform)Named(TutorialController.HintCardName).Transform).GetWorldBounds();
        Assert.True(card.YMax < target.Y, "the card sits under the retry control");

        world.Click(OnCard("Skip", TutorialController.HintCardName));
        world.Frames(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(hud.IsEndAndRetryAvailable);

        // A single click must be enough, with no press lost to the hint just closed; the flight's
        // HUD no longer being alive shows that the flight ended.
        world.Click(retry.GameObject);
        Assert.False(hud.IsAlive());
        Assert.True(TutorialProgress.Seen("empty_fuel_retry"));
    }
}
