/*
 * Drives the flight HUD in a running launch scene and checks its layout, countdown, health heart,
 * result panel, retry control and reward payment. A test builds a GameplayUIFlight, brings the
 * rocket into a state by waiting, by direct damage or by emptying the tank, and then reads the
 * scene's objects by path. The HUD follows the rocket's state in its own refresh, so a wait on the
 * rocket is usually followed by one more frame before the HUD is read. The last test measures that
 * refresh for allocations.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Presentation.UI;

public sealed class GameplayUIControllerTests
{
    [Fact]
    public void The_hud_is_built_with_its_elements_and_replaces_the_legacy_layout()
    {
        using var flight = new GameplayUIFlight();

        foreach (var legacy in new[] { "Altitude Label", "Altitude Value", "Altitude Bar", "Fuel Label", "Fuel Bar", "Health Label", "Health Bar" })
        {
            // The legacy objects stay in the scene and are only switched off, so the lookup has to
            // find inactive ones too.
            Assert.False(flight.Find(legacy).ActiveSelf, legacy);
        }

        foreach (var path in new[]
        {
            "Flight HUD/Altitude Panel/Planet", "Flight HUD/Altitude Panel/Altitude Progress/Fill",
            "Flight HUD/Fuel Panel/Jerrycan", "Flight HUD/Fuel Panel/Fuel Progress/Track",
            "Flight HUD/Health Heart/Heart Interior/Health Fill Mask/Health Fill",
            "Flight HUD/Coins Panel/Coin", "Flight HUD/Speed Panel/Speedometer", "Flight HUD/Empty Fuel Retry/Retry Label",
            "Menu Button/Menu Border", "Menu Button/Menu Surface", "Menu Button/Menu Lines",
            "Launch Countdown", "Flight Result Panel/Flight Result Text",
        })
        {
            Assert.NotNull(flight.Find(path));
        }

        Assert.Equal(25000f, flight.Hud.TutorialAltitudeGoal);
        // The public field must point at the newly built text; if it still held the legacy one,
        // the altitude would be written to a hidden label.
        Assert.Same(flight.Find("Flight HUD/Altitude Panel/Altitude Value").GetComponent<Text>(), flight.Hud.altitudeValueText);
        Assert.Equal("COINS", flight.TextAt("Flight HUD/Coins Panel/Coins Label"));
        Assert.Equal("END & RETRY", flight.TextAt("Flight HUD/Empty Fuel Retry/Retry Label"));
        Assert.False(flight.Find("Flight HUD/Empty Fuel Retry").ActiveSelf);
        Assert.False(flight.Find("Flight Result Panel").ActiveSelf);
        Assert.False(flight.Find("Menu Button/Label").ActiveSelf);
        Assert.False(flight.Find("Menu Button").GetComponent<Image>()!.Enabled);

        // The overlay draws above the HUD root, the countdown and result panel above the overlay.
        var hudIndex = flight.Find("Flight HUD").Transform.GetSiblingIndex();
        var overlayIndex = flight.Find(LaunchPrototypeUi.PauseOverlayName).Transform.GetSiblingIndex();
        // Later siblings draw on top, so the order of the indices is the drawing order.
        Assert.Equal(hudIndex + 1, overlayIndex);
        Assert.True(flight.Find("Launch Countdown").Transform.GetSiblingIndex() > overlayIndex);

        // Side panels: 28 in from the outer edge, 98 short of the centre, 146..274 below the top (1080 wide canvas).
        var fuelPanel = flight.Hud.TutorialFuel!.Rect;
        // Half the canvas is 540 wide, which leaves 414 for the panel; its height is 274 - 146 =
        // 128.
        Assert.Equal(540f - 28f - 98f, fuelPanel.Width, 2);
        Assert.Equal(128f, fuelPanel.Height, 2);
    }

    [Fact]
    public void Missing_references_disable_the_hud_with_an_error()
    {
        // Adds a second HUD with none of its references set to an otherwise normal scene, so the
        // error can be tied to that one.
        using var flight = new GameplayUIFlight(() =>
        {
            LaunchPrototypeScene.Build();
            new GameObject("Broken HUD").AddComponent<GameplayUIController>();
        });
        var broken = GameObject.Find("Broken HUD")!.GetComponent<GameplayUIController>()!;

        Assert.True(flight.World.Logs.Contains(LogLevel.Error, "Gameplay UI Controller requires all references."));
        Assert.False(broken.Enabled);
        // No children means that it gave up before building any of its elements.
        Assert.Empty(broken.Transform.Children);
    }

    [Fact]
    public void The_countdown_shows_numbers_then_liftoff_then_nothing()
    {
        using var flight = new GameplayUIFlight();
        var countdown = flight.Find("Launch Countdown");

        Assert.True(countdown.ActiveSelf);
        // Read before a frame has been run, so the first number must already be there when the
        // flight starts.
        Assert.Equal("3", countdown.GetComponent<Text>()!.Content);

        flight.RunUntil(() => flight.Thrust.CountdownNumber == 1);
        // The wait ends as soon as the rocket's state has changed; the extra frame makes sure that
        // the HUD has refreshed since.
        flight.Frames(1);
        Assert.Equal("1", countdown.GetComponent<Text>()!.Content);

        flight.RunUntil(() => flight.Thrust.LaunchState == RocketLaunchState.LiftoffMessage);
        flight.Frames(1);
        Assert.Equal("LIFTOFF!", countdown.GetComponent<Text>()!.Content);

        flight.RunUntil(() => flight.Thrust.LaunchState == RocketLaunchState.AutomaticLiftoff);
        flight.Frames(1);
        Assert.False(countdown.ActiveSelf);
    }

    [Fact]
    public void A_rocket_bound_after_the_hud_is_created_pays_nothing_for_its_launch_point()
    {
        // The HUD's components are created before the rocket's, and the pad stands well below the origin: read
        // before binding, the unbound flight position (the origin) would look like a climb of 50 world units.
        using var flight = new GameplayUIFlight(() =>
        {
            var hudObject = new GameObject("HUD first");
            var rect = hudObject.AddComponent<RectTransform>();
            var hud = hudObject.AddComponent<GameplayUIController>();
            hud.fuelFill = new GameObject("Fuel Bar", rect).AddComponent<RectTransform>();
            hud.altitudeFill = new GameObject("Altitude Bar", rect).AddComponent<RectTransform>();
            hud.healthFill = new GameObject("Health Bar", rect).AddComponent<RectTransform>();
            hud.altitudeValueText = new GameObject("Altitude Value", rect).AddComponent<Text>();
            hud.healthValueText = new GameObject("Health Label", rect).AddComponent<Text>();

            LaunchPrototypeScene.Build();
            var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
            // The rocket is moved before it is bound, so the first position the HUD can read from
            // it is the pad at -50 and that becomes its zero.
            rocket.Transform.Position = new Vector3(0f, -50f, 0f);
            hud.rocketTransform = rocket.Transform;
            hud.rocketThrustController = rocket.GetComponent<RocketThrustController>();
            hud.rocketCrashController = rocket.GetComponent<RocketCrashController>();
        });

        flight.Frames(5);

        Assert.Equal(0f, flight.Hud.CurrentAltitude);
        // The maximum is checked as well because it keeps a peak: one wrong reading in the first
        // frame would remain in it and later be paid.
        Assert.Equal(0f, flight.Hud.MaximumAltitudeReached);
    }

    [Fact]
    public void A_crash_pays_once_records_the_best_altitude_and_shows_the_result()
    {
        using var flight = new GameplayUIFlight();
        // A balance and a lower best exist beforehand, so the test shows the reward being added to
        // the one and the other being beaten.
        CreditsWallet.AddCredits(1000);
        BestAltitudeProgression.RecordBestAltitude(5f);
        flight.RunUntil(() => flight.Hud.CurrentAltitude > 40f);

        flight.Crash.ApplyObstacleDamage(1000f);
        // Taken right after the hit. The later comparison shows that the maximum did not move
        // while the wreck was still travelling towards its result.
        var captured = flight.Hud.MaximumAltitudeReached;
        flight.RunUntil(() => flight.Crash.ResultsReady);
        flight.Frames(1);

        var reward = GameplayUIController.CalculateFlightReward(captured);
        // Guards the balance checks below: with a reward of zero they would pass without any
        // payment.
        Assert.True(reward >= 4);
        Assert.Equal(captured, flight.Hud.MaximumAltitudeReached);
        Assert.Equal(1000 + reward, CreditsWallet.LoadCredits());
        Assert.Equal(captured, BestAltitudeProgression.LoadBestAltitudeMeters());
        Assert.True(flight.Find("Flight Result Panel").ActiveSelf);
        Assert.Equal(GameplayUIController.FormatFlightResult(captured, reward, 1000 + reward), flight.TextAt("Flight Result Panel/Flight Result Text"));
        Assert.Equal(GameplayUIController.FormatCredits(1000 + reward), flight.TextAt("Flight HUD/Coins Panel/Coins Value"));

        // Neither more frames on the result panel nor a retry request may pay the same flight
        // again.
        flight.Frames(200);
        flight.Hud.EndAndRetry();
        Assert.Equal(1000 + reward, CreditsWallet.LoadCredits());
        Assert.False(flight.Hud.IsEndAndRetryAvailable);
    }

    [Fact]
    public void Damage_pulses_the_heart_and_empties_it_from_the_top_with_easing()
    {
        using var flight = new GameplayUIFlight();
        var heart = flight.Find("Flight HUD/Health Heart").Transform;
        // The top anchor of the mask is the visible share of the heart: 1 is full, and 40 points
        // of damage leave 0.6.
        var mask = (RectTransform)flight.Find("Flight HUD/Health Heart/Heart Interior/Health Fill Mask").Transform;
        flight.RunUntil(() => flight.Hud.CurrentAltitude > 5f);

        flight.Crash.ApplyObstacleDamage(40f);
        Assert.True(heart.LocalScale.X > 1.1f);
        flight.Frames(1);
        // After one frame the level has started to fall from 1 but need not have arrived at 0.6,
        // which is the easing.
        Assert.InRange(mask.AnchorMax.Y, 0.6f, 0.99f);

        flight.Frames(60);
        Assert.Equal(0.6f, mask.AnchorMax.Y, 2);
        Assert.Equal(1f, heart.LocalScale.X);

        flight.Crash.ApplyObstacleDamage(1000f);
        // A fatal hit skips the easing: one frame later the mask is at zero and the fill is
        // switched off.
        flight.Frames(1);
        Assert.Equal(0f, mask.AnchorMax.Y);
        Assert.False(flight.Find("Flight HUD/Health Heart/Heart Interior/Health Fill Mask/Health Fill").ActiveSelf);
    }

    [Fact]
    public void An_empty_tank_offers_retry_after_two_seconds_and_a_press_made_while_shown_pays_and_reloads()
    {
        using var flight = new GameplayUIFlight();
        CreditsWallet.AddCredits(7);
        // The zero as second argument empties the tank, so the rocket reaches player control
        // without fuel.
        flight.Thrust.ApplyTierMultipliers(1f, 0f, 66.66667f);
        var retry = flight.Find("Flight HUD/Empty Fuel Retry");
        var trigger = retry.GetComponent<GameplayUIController.RetryPointerTrigger>()!;

        flight.RunUntil(() => flight.Thrust.PlayerControlEnabled);
        Assert.False(retry.ActiveSelf);

        // A press that goes down before the control is shown does not count when released on it later.
        trigger.OnPointerDown(new PointerEventData { Button = PointerButton.Left });
        // The limit of 120 frames corresponds to two seconds at 60 frames a second.
        flight.RunUntil(() => retry.ActiveSelf, maximumFrames: 120);
        // Stands for the release on the control. The earlier press was made while it was hidden,
        // so nothing may start.
        flight.Hud.EndAndRetry();
        Assert.False(flight.Hud.IsRetryTransitionPending);

        // A press with another button does not arm the control even while it is shown.
        trigger.OnPointerDown(new PointerEventData { Button = PointerButton.Right });
        flight.Hud.EndAndRetry();
        Assert.False(flight.Hud.IsRetryTransitionPending);

        trigger.OnPointerDown(new PointerEventData { Button = PointerButton.Left });
        flight.Hud.EndAndRetry();

        // The request takes effect at once: the control hides and the reward is paid, while the
        // result panel is left out because the scene is about to reload.
        Assert.True(flight.Hud.IsRetryTransitionPending);
        Assert.False(retry.ActiveSelf);
        Assert.True(flight.Hud.FlightRewardAwarded);
        Assert.False(flight.Find("Flight Result Panel").ActiveSelf);

        // Held in a local so that the old controller can still be examined after the reload has
        // put a new one in its place.
        var oldHud = flight.Hud;
        flight.Frames(1);
        Assert.False(oldHud.IsAlive());
        Assert.NotNull(GameObject.FindFirstObjectByType<GameplayUIController>());
    }

    [Theory]
    [InlineData("hit", 0f, "DESTROYED BY A HIT", true)]
    [InlineData("ground", 0f, "CRASHED INTO THE GROUND", true)]
    [InlineData("dry", 1e6f, "OUT OF FUEL", false)]
    [InlineData("hit", 1e6f, "DESTROYED BY A HIT", false)]
    public void The_result_says_why_the_flight_ended_and_whether_it_beat_the_saved_best(string ending, float savedBest, string reason, bool newBest)
    {
        using var flight = new GameplayUIFlight();
        // A saved best of 0 is beaten by a climb past 20, while 1e6 is far out of reach, so the
        // two values decide whether the new best band shows.
        BestAltitudeProgression.RecordBestAltitude(savedBest);
        flight.RunUntil(() => flight.Hud.CurrentAltitude > 20f);
        switch (ending)
        {
            case "hit":
                flight.Crash.ApplyObstacleDamage(1000f);
                break;
            case "dry":
                flight.Thrust.ApplyTierMultipliers(1f, 0f, 66.66667f);
                // This case and the default one end in the same collision; the fuel left at that
                // moment is what separates "OUT OF FUEL" from "CRASHED INTO THE GROUND".
                Assert.Equal(0f, flight.Thrust.CurrentFuel);
                HitTheGround(flight);
                break;
            default:
                Assert.True(flight.Thrust.CurrentFuel > 0f);
                HitTheGround(flight);
                break;
        }

        flight.RunUntil(() => flight.Crash.ResultsReady);
        flight.Frames(1);

        var reasonBand = flight.Find("Flight Result Panel/" + GameplayUIController.FlightResultReasonName);
        Assert.True(reasonBand.ActiveInHierarchy);
        Assert.Equal(reason, flight.TextAt("Flight Result Panel/" + GameplayUIController.FlightResultReasonName + "/Text"));
        var newBestBand = flight.Find("Flight Result Panel/" + GameplayUIController.FlightResultNewBestName);
        Assert.Equal(newBest, newBestBand.ActiveInHierarchy);
        // The text is set even when its band is hidden, so the band's active state alone tells
        // whether the best was beaten.
        Assert.Equal("NEW BEST!", flight.TextAt("Flight Result Panel/" + GameplayUIController.FlightResultNewBestName + "/Text"));
    }

    /// <summary>A landing far above the crash speed on the scene's ground, as the physics would report it.</summary>
    private static void HitTheGround(GameplayUIFlight flight)
    {
        // Builds the contact by hand with a speed of 60 along the vertical and no contact points,
        // then passes it straight to the handler, so the outcome does not depend on a simulated
        // fall.
        var collision = new Collision();
        collision.Set(flight.Crash.groundCollider!, new Vector3(0f, 60f, 0f), [], flip: false);
        flight.Crash.OnCollisionEnter(collision);
        Assert.True(flight.Crash.IsCrashed);
    }

    [Fact]
    public void Losing_focus_hides_retry_and_freezes_its_clock()
    {
        using var flight = new GameplayUIFlight();
        flight.Thrust.ApplyTierMultipliers(1f, 0f, 66.66667f);
        var retry = flight.Find("Flight HUD/Empty Fuel Retry");
        flight.RunUntil(() => flight.Thrust.PlayerControlEnabled);
        // Uses up 90 of the roughly 120 frames the control waits for, which leaves about 30.
        flight.Frames(90);

        flight.World.Host.Runtime.SetFocus(false);
        // Far more frames than were left, so a clock that kept running without focus would have
        // the control due by now.
        flight.Frames(300);
        Assert.False(retry.ActiveSelf);

        flight.World.Host.Runtime.SetFocus(true);

        // Focus loss paused the flight; the player resumes it.
        GameObject.FindFirstObjectByType<InGameMenuManager>()!.Resume();
        // Ten frames bring the count to about 100, still too early. The control must then appear
        // within 40 more, which shows that the 90 frames from before were kept and the clock did
        // not start over.
        flight.Frames(10);
        Assert.False(retry.ActiveSelf);
        flight.RunUntil(() => retry.ActiveSelf, maximumFrames: 40);
    }

    [Fact]
    public void The_steady_state_refresh_allocates_nothing()
    {
        using var flight = new GameplayUIFlight();
        flight.Thrust.ApplyTierMultipliers(1f, 0f, 66.66667f);
        flight.RunUntil(() => flight.Thrust.PlayerControlEnabled);
        // Long enough for the retry control to come up, so the measured state includes it and
        // nothing is about to change.
        flight.Frames(200);

        // Unmeasured calls first, so that work done once on early refreshes does not count against
        // the steady state.
        for (var i = 0; i < 100; i++)
        {
            flight.Hud.RefreshFrame();
        }

        const int Frames = 2000;
        // Allocated before the meter starts, because the array would otherwise appear in the
        // result.
        var ticks = new long[Frames];
        var before = AllocationMeter.Start();
        for (var i = 0; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            flight.Hud.RefreshFrame();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }

        // Read before the sorting and the formatted output, whose own allocations would spoil the
        // count.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(ticks);
        // The median keeps a few slow frames from distorting the figure. The time is printed for
        // information and not asserted, since it depends on the machine.
        var medianMicroseconds = ticks[Frames / 2] * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"HUD refresh: median {medianMicroseconds:F2} µs per frame, {allocated} bytes over {Frames} frames");

        Assert.Equal(0, allocated);
    }
}
