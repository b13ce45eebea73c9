/*
 * Plays the main menu's DAILY and PLAY buttons through to the flight and back, and checks which
 * obstacle field is flown and which altitude counts as the day's best. Menu builds a menu world
 * with a fixed date and real encounter settings, Layout turns the current flight's field into
 * comparable text, and PayFlight flies until the reward is given. The date source, the daily
 * flight and the obstacle seed are static state, so Dispose clears the clock and ends the daily
 * flight after each test.
 */
using Kestrovane.Content;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression.Daily;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Presentation.UI;

/// <summary>DAILY on the main menu: the day's field for every flight of it, a normal PLAY fresh again, the day's best on the menu.</summary>
public sealed class DailyFlightTests : IDisposable
{
    /// <summary>
    /// A fixed date keeps the seed and the field the same on whatever day the tests run.
    /// </summary>
    private static readonly DateOnly Today = new(2027, 1, 3);

    public DailyFlightTests() => TestRuntime.Ensure();

    // The clock carries into later runtimes as a host's would: the next test starts without one.
    public void Dispose()
    {
        DailySky.DateSource = null;
        DailyFlight.End();
    }

    [Fact]
    public void Daily_flies_the_days_field_twice_in_a_row_and_play_goes_back_to_a_fresh_one()
    {
        using var world = Menu(Today);

        world.Click(MenuWorld.Named(MainMenuScene.DailyButtonName));
        // The click starts a change of scene; these frames let the flight scene come up before its
        // field is read.
        world.Frames(2);
        var first = Layout();

        world.FlightMenu.OpenMainMenu();
        world.Frames(2);
        world.Click(MenuWorld.Named(MainMenuScene.DailyButtonName));
        world.Frames(2);
        var second = Layout();

        // A restart from the flight stays on the day's field.
        world.FlightMenu.RestartFlight();
        world.Frames(2);
        var restarted = Layout();

        world.FlightMenu.OpenMainMenu();
        world.Frames(2);
        world.Click(MenuWorld.Named(MainMenuScene.PlayButtonName));
        world.Frames(2);
        var normal = Layout();

        Assert.Equal(DailySky.Seed(Today), first.Seed);
        Assert.Equal(first, second);
        Assert.Equal(first, restarted);
        // The normal flight must differ in its seed as well as in its entries, so a daily seed
        // left in place would show up here.
        Assert.NotEqual(first.Seed, normal.Seed);
        Assert.NotEqual(first.Entries, normal.Entries);
        // Going back to PLAY has to clear both the date and the seed override; a leftover of
        // either would tie later flights to the day.
        Assert.Null(DailyFlight.Date);
        Assert.Null(ObstacleManager.SeedOverride);
    }

    [Fact]
    public void Another_day_flies_another_field()
    {
        using var world = Menu(Today);
        world.Click(MenuWorld.Named(MainMenuScene.DailyButtonName));
        world.Frames(2);
        var today = Layout();
        world.FlightMenu.OpenMainMenu();
        world.Frames(2);

        // The clock moves on while the menu is already open, so the click has to use the date of
        // that moment and not the one the panel was shown with.
        DailySky.DateSource = new FixedDate(Today.AddDays(1));
        world.Click(MenuWorld.Named(MainMenuScene.DailyButtonName));
        world.Frames(2);

        Assert.NotEqual(today.Entries, Layout().Entries);
        Assert.Equal(Today.AddDays(1), DailyFlight.Date);
        DailyFlight.End();
    }

    [Fact]
    public void A_paid_daily_flight_is_the_days_best_on_the_menu_and_a_normal_one_is_not()
    {
        using var world = Menu(Today);
        // A day without a paid flight reads as zero metres, whereas a missing clock leaves the
        // label empty.
        Assert.Equal("TODAY: 0 m", MenuWorld.Named<Text>(MainMenuScene.TodayLabelName).Content);

        world.Click(MenuWorld.Named(MainMenuScene.DailyButtonName));
        world.Frames(2);
        var hud = PayFlight(world);
        world.FlightMenu.OpenMainMenu();
        world.Frames(2);

        Assert.Equal(MainMenuRecordText.TodayLine(hud), MenuWorld.Named<Text>(MainMenuScene.TodayLabelName).Content);
        Assert.Matches(@"^TODAY: [1-9][0-9]* m$", MenuWorld.Named<Text>(MainMenuScene.TodayLabelName).Content);
        Assert.Equal(hud, DailyBest.Read(Today));

        world.Click(MenuWorld.Named(MainMenuScene.PlayButtonName));
        world.Frames(2);
        // Thrust is held twice as long as in the daily flight, so a normal flight wrongly counted
        // for the day would be likely to raise the stored best.
        PayFlight(world, frames: 400);
        world.FlightMenu.OpenMainMenu();
        world.Frames(2);
        Assert.Equal(hud, DailyBest.Read(Today));
    }

    [Fact]
    public void Without_a_clock_daily_stays_on_the_menu_with_one_log_line()
    {
        using var world = new MenuWorld();
        DailySky.DateSource = null;
        // Leaving the main panel and coming back makes it read the date again, now without a
        // source.
        world.Menu.OpenSettings();
        world.Menu.BackToMainPanel();
        world.Frames();
        Assert.Equal("", MenuWorld.Named<Text>(MainMenuScene.TodayLabelName).Content);

        // Capturing starts after the panel was refreshed, so the single expected entry has to come
        // from the click.
        using var logs = new LogCapture();
        world.Click(MenuWorld.Named(MainMenuScene.DailyButtonName));
        world.Frames(2);

        Assert.Equal(GameScenes.MainMenu, world.SceneName);
        Assert.Contains("Daily sky", Assert.Single(logs.Entries).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds the world first and sets the clock and settings afterwards, which is why the panel
    /// has to be shown again before the world is handed out. The caller owns the result and
    /// disposes it.
    /// </summary>
    private static MenuWorld Menu(DateOnly date)
    {
        var world = new MenuWorld();
        DailySky.DateSource = new FixedDate(date);

        // The shipped encounter settings, so the flight has its obstacle field.
        Resources.Unregister(FlightEncounterSettings.ResourcePath);
        Resources.Register(FlightEncounterSettings.ResourcePath, FlightEncounterSettings.Load()!);
        FlightWorldScale.ResetForTests();
        FlightWorldScale.Initialize();
        ObstacleModels.Register();
        ObstacleManager.Register();

        // The panel read the date when it first showed: show it again with the clock in place.
        world.Menu.OpenSettings();
        world.Menu.BackToMainPanel();
        world.Frames();
        return world;
    }

    /// <summary>A thrust-held climb ended by a fatal hit, until it is paid; its maximum altitude.</summary>
    private static float PayFlight(MenuWorld world, int frames = 200)
    {
        var hud = GameObject.FindFirstObjectByType<GameplayUIController>()!;
        var crash = GameObject.FindFirstObjectByType<RocketCrashController>()!;
        world.Input.HoldKey(Kestrovane.Engine.Input.Key.Space);
        world.Frames(frames);
        world.Input.ReleaseKey(Kestrovane.Engine.Input.Key.Space);
        crash.ApplyObstacleDamage(1000f);
        // Waits up to 3000 frames for the payment, which comes some time after the hit; the
        // assertion below catches a flight that was not paid in that time.
        for (var i = 0; i < 3000 && !hud.FlightRewardAwarded; i++)
        {
            world.Frames();
        }

        Assert.True(hud.FlightRewardAwarded);
        world.Frames();
        // A flight that hardly left the pad would make the comparisons of best altitudes
        // meaningless.
        Assert.True(hud.MaximumAltitudeReached > 1f);
        return hud.MaximumAltitudeReached;
    }

    /// <summary>
    /// Samples chunks 0 to 5 and a grid of 5 by 6 sectors and joins the entries in a fixed order.
    /// The returned tuple compares by value, so one Assert.Equal covers the seed and the whole
    /// sample.
    /// </summary>
    private static (int Seed, string Entries) Layout()
    {
        var manager = GameObject.FindFirstObjectByType<ObstacleManager>()!;
        var field = manager.Field!;
        var entries = new List<string>();
        for (var chunk = 0; chunk < 6; chunk++)
        {
            foreach (var entry in field.GetChunk(chunk))
            {
                entries.Add($"{entry.Type} {entry.Altitude:R} {entry.Lane:R} {entry.Phase:R} {entry.Roll:R} {entry.Scale:R} {entry.Depth:R} {entry.Movement}");
            }
        }

        for (var y = 0; y < 6; y++)
        {
            for (var x = -2; x <= 2; x++)
            {
                // A sector may hold nothing; it is skipped, and the x,y prefix of the others still
                // shows where the gap is.
                if (field.GetSector(x, y, System.Numerics.Vector3.Zero) is { } entry)
                {
                    entries.Add($"{x},{y}: {entry.Type} {entry.Altitude:R} {entry.Anchor} {entry.Phase:R} {entry.Roll:R} {entry.Movement}");
                }
            }
        }

        // Two empty samples would compare as equal, so at least one obstacle is required.
        Assert.NotEmpty(entries);
        return (manager.RunSeed, string.Join("\n", entries));
    }

    /// <summary>
    /// Returns the same day on each call, so a test changes the date by installing another
    /// instance.
    /// </summary>
    private sealed class FixedDate(DateOnly date) : IUtcDateSource
    {
        public DateOnly TodayUtc() => date;
    }
}
