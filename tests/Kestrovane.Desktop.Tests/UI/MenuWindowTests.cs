/*
 * Drives the app's menus from outside: each test starts the app in its own session, waits until a
 * known pixel shows the expected screen, then clicks or presses keys and judges the new screen by
 * pixels of a screenshot. The clicks depend on order, since a place such as (270, 550) means
 * GARAGE only while the main panel is up. Coins and levels are checked in the preferences file,
 * which Saved reads both while the app runs and after it was killed. CrashButtonsUp supplies the
 * test for the crash result.
 */
using System.Text.Json;

namespace Kestrovane.Desktop.Tests.UI;

/// <summary>
/// The menus in a real window at 540 × 960 (one layout unit is half a pixel), driven by real clicks and keys.
/// Pixel places: PLAY (270, 445), GARAGE (270, 550), SETTINGS (270, 625), the preview 45..495 × 295..535,
/// the MK1 tier button (60, 226), the engine upgrade button (385, 748), the flight's menu button (502, 36), the pause overlay's GARAGE (270, 647), the crash buttons (182, 785) and (357, 785).
/// </summary>
[Collection(WindowCollection.Name)]
public class MenuWindowTests
{
    private static readonly (int R, int G, int B) PrimaryButton = (15, 115, 184);
    private static readonly (int R, int G, int B) SelectedTier = (10, 107, 168);
    private static readonly (int R, int G, int B) PreviewBackground = (18, 31, 51);
    /// <summary>
    /// The colour of the flight's panel as blended with what is behind it, sampled at (30, 85) as
    /// the sign that a flight is on screen.
    /// </summary>
    private static readonly (int R, int G, int B) FlightPanelOverSky = (23, 33, 42);

    [WindowFact]
    public void Main_settings_and_garage_show_and_the_preview_turns_the_upright_rocket_when_dragged()
    {
        using var session = new WindowSession();
        var app = session.StartApp("--frames", "100000");
        var window = session.FindWindow();
        session.CaptureWhen(window, "main.png", shot => WindowSession.Near(session.Pixel(shot, 270, 445), PrimaryButton), 20_000, "the main panel's PLAY button");

        session.Click(window, 270, 625);
        var settings = session.Capture(window, "settings.png");
        // PrimaryButton at PLAY's place stands for the main panel throughout, so its absence shows
        // that the panel was left.
        Assert.False(WindowSession.Near(session.Pixel(settings, 270, 445), PrimaryButton), "settings still show PLAY");
        Assert.True(WindowSession.Near(session.Pixel(settings, 125, 400), (28, 128, 82), tolerance: 16), $"TOUCH is not marked selected: {session.Pixel(settings, 125, 400)}");

        // This click goes back from the settings to the main panel; without it the next one would
        // not land on GARAGE.
        session.Click(window, 270, 780);
        session.Click(window, 270, 550);
        var garage = session.Capture(window, "garage.png");
        Assert.True(WindowSession.Near(session.Pixel(garage, 60, 226), SelectedTier, tolerance: 16), $"MK1 is not highlighted: {session.Pixel(garage, 60, 226)}");
        Assert.True(WindowSession.Near(session.Pixel(garage, 60, 310), PreviewBackground, tolerance: 12), $"the preview shows no stage: {session.Pixel(garage, 60, 310)}");

        // Upright: the red nose cone above the white hull, the pedestal below.
        var nose = session.Pixel(garage, 270, 345);
        var hull = session.Pixel(garage, 270, 420);
        // Bounds on the channels instead of one exact colour. The nose is sampled 75 pixels above
        // the hull, so a rocket lying down or upside down would not give red over white.
        Assert.True(nose.R > 170 && nose.G < 90, $"no red nose at the top of the preview: {nose}");
        Assert.True(hull.R > 170 && hull.G > 170 && hull.B > 170, $"no white hull under the nose: {hull}");

        session.Drag(window, 150, 415, 120);
        var turned = session.Capture(window, "garage-turned.png");
        // The rectangle is x, y, width and height: 48..492 × 298..532, 3 pixels inside the
        // preview's edges. More than 300 of its 103,896 pixels must change.
        Assert.True(session.DifferingPixels(garage, turned, 48, 298, 444, 234) > 300, "the drag did not turn the rocket");
        // These four strips surround the preview with a margin of 5 pixels on each side, and not
        // one pixel in them may change, so the drag affects the preview alone.
        Assert.Equal(0, session.DifferingPixels(garage, turned, 0, 0, 540, 290));
        Assert.Equal(0, session.DifferingPixels(garage, turned, 0, 540, 540, 420));
        Assert.Equal(0, session.DifferingPixels(garage, turned, 0, 290, 40, 250));
        Assert.Equal(0, session.DifferingPixels(garage, turned, 500, 290, 40, 250));

        app.Kill();
        app.WaitForExit();
    }

    [WindowFact]
    public void A_purchase_lowers_the_coins_raises_the_level_and_both_survive_a_restart()
    {
        using var session = new WindowSession();
        var prefs = Path.Combine(session.Directory, "prefs.json");
        // Only the coins are set. The engine level has no entry, which Saved reads as 0, so the
        // level 1 expected below comes from the purchase.
        File.WriteAllText(prefs, """{ "version": 1, "entries": { "Kestrovane.Progression.Credits": { "kind": "int", "value": 100 } } }""");

        var app = session.StartApp("--frames", "100000");
        var window = session.FindWindow();
        session.CaptureWhen(window, "menu.png", shot => WindowSession.Near(session.Pixel(shot, 270, 445), PrimaryButton), 20_000, "the main panel");
        session.Click(window, 270, 550);
        var before = session.Capture(window, "before.png");
        session.Click(window, 430, 689);
        var after = session.Capture(window, "after.png");
        // Killed right after the purchase, so the new coins and level must already be on disk
        // without an orderly exit.
        app.Kill();
        app.WaitForExit();

        var (credits, level) = Saved(prefs);
        // The first engine level costs 25: 100 - 25 = 75.
        Assert.Equal(75, credits);
        Assert.Equal(1, level);

        // The engine card's button takes the level-1 colour (reddish) where it was level-0 grey.
        var greyButton = session.Pixel(before, 380, 672);
        var litButton = session.Pixel(after, 380, 672);
        // Red minus green tells the two states apart: a grey has nearly equal channels and stays
        // under 20, the reddish level-1 colour must exceed 60.
        Assert.True(litButton.R - litButton.G > 60 && greyButton.R - greyButton.G < 20, $"button before {greyButton}, after {litButton}");

        var again = session.StartApp("--frames", "100000");
        window = session.FindWindow();
        session.CaptureWhen(window, "menu-again.png", shot => WindowSession.Near(session.Pixel(shot, 270, 445), PrimaryButton), 20_000, "the main panel after the restart");
        session.Click(window, 270, 550);
        var reopened = session.Capture(window, "reopened.png");
        again.Kill();
        again.WaitForExit();
        var kept = session.Pixel(reopened, 380, 672);
        // Compared with the colour seen before the restart, not with a constant, so the check
        // holds whatever the exact shade is.
        Assert.True(WindowSession.Near(kept, litButton, tolerance: 6), $"after the restart the engine button reads {kept}, not {litButton}");
        // Starting again and opening the garage must neither charge a second time nor reset the
        // level.
        Assert.Equal((75, 1), Saved(prefs));
    }

    [WindowFact]
    public void Play_opens_the_flight_escape_pauses_and_resumes_and_pause_garage_lands_on_the_garage()
    {
        using var session = new WindowSession();
        // Over the plain sky, so that the dimming shows in its blue.
        var app = session.StartApp("--frames", "100000", "--no-generated-world");
        var window = session.FindWindow();
        session.CaptureWhen(window, "menu.png", shot => WindowSession.Near(session.Pixel(shot, 270, 445), PrimaryButton), 20_000, "the main panel");

        session.Click(window, 270, 445, settleMs: 1500);
        var flight = session.Capture(window, "flight.png");
        Assert.True(WindowSession.Near(session.Pixel(flight, 30, 85), FlightPanelOverSky), $"no flight HUD after PLAY: {session.Pixel(flight, 30, 85)}");

        session.Key(window, "Escape");
        var paused = session.Capture(window, "paused.png");
        var sky = session.Pixel(flight, 270, 180);
        var dimmed = session.Pixel(paused, 270, 180);
        // Both shots are read at the same sky pixel, and blue must fall by more than 60: from 200,
        // say, to below 140.
        Assert.True(dimmed.B < sky.B - 60, $"Escape did not dim the flight: {sky} -> {dimmed}");
        session.Key(window, "Escape");
        var resumed = session.Capture(window, "resumed.png");
        Assert.True(WindowSession.Near(session.Pixel(resumed, 270, 180), sky), $"Escape did not close the pause menu: {session.Pixel(resumed, 270, 180)}");

        // The pause menu is opened by the mouse this time, then left through its GARAGE button;
        // the longer settling time covers the change from the flight to the menu.
        session.Click(window, 502, 36);
        session.Click(window, 270, 647, settleMs: 1500);
        var garage = session.Capture(window, "garage.png");
        app.Kill();
        app.WaitForExit();
        Assert.True(WindowSession.Near(session.Pixel(garage, 60, 226), SelectedTier, tolerance: 16), $"pause -> GARAGE did not land on the garage: {session.Pixel(garage, 60, 226)}");
        Assert.True(WindowSession.Near(session.Pixel(garage, 60, 310), PreviewBackground, tolerance: 12), "the garage shows no preview");
    }

    [WindowFact]
    public void From_the_crash_result_restart_flies_again_and_main_menu_then_play_starts_a_new_flight()
    {
        using var session = new WindowSession();
        // Nothing is written here beforehand. The app must have created the file by the time the
        // first result shows, or Saved throws.
        var prefs = Path.Combine(session.Directory, "prefs.json");
        var app = session.StartApp("--scene", "LaunchPrototype", "--frames", "100000");
        var window = session.FindWindow();

        // Without thrust the automatic liftoff alone climbs about 200 m, falls back and crashes.
        session.CaptureWhen(window, "result-1.png", CrashButtonsUp(session), 90_000, "the first crash result");
        // Read while the app is still running, so the reward has to be saved no later than the
        // moment the crash buttons appear.
        var firstReward = Saved(prefs).Credits;
        Assert.True(firstReward > 0);

        session.Click(window, 182, 785, settleMs: 1500);
        var restarted = session.Capture(window, "restarted.png");
        // CrashButtonsUp returns a predicate, so it is called twice in a row here: first with the
        // session, then with the shot.
        Assert.False(CrashButtonsUp(session)(restarted), "RESTART left the result up");
        Assert.True(WindowSession.Near(session.Pixel(restarted, 30, 85), FlightPanelOverSky), "RESTART shows no flight");

        session.CaptureWhen(window, "result-2.png", CrashButtonsUp(session), 90_000, "the second crash result");
        // Coins add up over flights, so the second crash must push the total above the one noted
        // after the first.
        Assert.True(Saved(prefs).Credits > firstReward, "the restarted flight paid nothing");

        session.Click(window, 357, 785, settleMs: 1500);
        var menu = session.Capture(window, "menu.png");
        Assert.True(WindowSession.Near(session.Pixel(menu, 270, 445), PrimaryButton), $"MAIN MENU did not show the main panel: {session.Pixel(menu, 270, 445)}");

        session.Click(window, 270, 445, settleMs: 1500);
        var flight = session.Capture(window, "flight.png");
        app.Kill();
        app.WaitForExit();
        Assert.True(WindowSession.Near(session.Pixel(flight, 30, 85), FlightPanelOverSky), "PLAY shows no flight");
        // The result belongs to the flight that ended; a new one started from the main menu must
        // not show its buttons again.
        Assert.False(CrashButtonsUp(session)(flight));
    }

    [WindowFact]
    public void Enter_on_the_main_menu_plays()
    {
        using var session = new WindowSession();
        var app = session.StartApp("--frames", "100000");
        var window = session.FindWindow();
        session.CaptureWhen(window, "menu.png", shot => WindowSession.Near(session.Pixel(shot, 270, 445), PrimaryButton), 20_000, "the main panel");
        // No arrow or Tab comes first: Enter must start a flight from the menu just as it opens.
        session.Key(window, "Return", settleMs: 1500);
        var flight = session.Capture(window, "flight.png");
        app.Kill();
        app.WaitForExit();
        Assert.True(WindowSession.Near(session.Pixel(flight, 30, 85), FlightPanelOverSky), "Enter did not start a flight");
    }

    /// <summary>
    /// Looks for the button colour at (110, 785), towards the left end of RESTART, whose click
    /// point is (182, 785).
    /// </summary>
    private static Func<string, bool> CrashButtonsUp(WindowSession session) =>
        shot => WindowSession.Near(session.Pixel(shot, 110, 785), PrimaryButton, tolerance: 14);

    private static (int Credits, int Level) Saved(string prefs)
    {
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        var entries = saved.RootElement.GetProperty("entries");
        // A missing key counts as 0, as for a level never bought, but a file without "entries" or
        // an entry without "value" throws.
        int Int(string key) => entries.TryGetProperty(key, out var entry) ? entry.GetProperty("value").GetInt32() : 0;
        return (Int("Kestrovane.Progression.Credits"), Int("Kestrovane.EnginePower.MK1.Level"));
    }
}
