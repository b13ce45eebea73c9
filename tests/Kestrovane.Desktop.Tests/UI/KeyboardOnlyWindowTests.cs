using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Kestrovane.Desktop.Tests.UI;

/// <summary>
/// A whole loop in a real window with the keyboard alone, from a first run (no tutorial progress, 100 coins):
/// the tip cards, a flight to its crash, RESTART, a second crash, MAIN MENU, a purchase in the garage, BACK,
/// SETTINGS with the master volume turned down and thrust put on K, BACK, QUIT; then a second start whose flight
/// thrusts on K. Places as in <see cref="MenuWindowTests"/> (the engine upgrade spans 375..485 × 740..770); the
/// focus outline is gold, 6 px outside its control.
/// </summary>
[Collection(WindowCollection.Name)]
public class KeyboardOnlyWindowTests
{
    private static readonly (int R, int G, int B) PrimaryButton = (15, 115, 184);
    private static readonly (int R, int G, int B) Focus = (255, 194, 46);

    [WindowFact]
    public void The_whole_loop_plays_with_the_keyboard_alone_the_focus_is_outlined_and_the_settings_hold_at_the_next_start()
    {
        using var session = new WindowSession();
        var prefs = session.WritePrefs("prefs.json", "\"Kestrovane.Progression.Credits\": { \"kind\": \"int\", \"value\": 100 }");
        var app = session.StartApp("--frames", "1000000");
        var window = session.FindWindow();
        var menu = session.CaptureWhen(window, "01-menu.png", shot => WindowSession.Near(session.Pixel(shot, 270, 445), PrimaryButton), 20_000, "the main panel");
        Assert.False(Outlined(session, menu, 130, 415, 410, 475), "the focus shows before any key");

        session.Key(window, "Return", settleMs: 2500);
        session.Capture(window, "02-card.png");
        for (var page = 0; page < 6; page++)
        {
            session.Key(window, page % 2 == 0 ? "Return" : "Right");
        }

        session.Capture(window, "03-flight.png");
        session.CaptureWhen(window, "04-result.png", CrashButtonsUp(session), 90_000, "the first crash result");
        session.Key(window, "Right");
        var focused = session.Capture(window, "05-result-focus.png");
        Assert.True(Outlined(session, focused, 102, 757, 262, 812), "RESTART is not outlined");
        session.Key(window, "Return", settleMs: 1500);
        Assert.False(CrashButtonsUp(session)(session.Capture(window, "06-restarted.png")), "Enter left the result up");

        session.CaptureWhen(window, "07-result-2.png", CrashButtonsUp(session), 90_000, "the second crash result");
        session.Key(window, "Escape", settleMs: 1500);
        var back = session.Capture(window, "08-main.png");
        // A first player's menu opens with the garage hint over PLAY; Escape is its Skip.
        if (!WindowSession.Near(session.Pixel(back, 270, 445), PrimaryButton))
        {
            session.Key(window, "Escape", settleMs: 1000);
            back = session.Capture(window, "08-hint-skipped.png");
        }

        Assert.True(WindowSession.Near(session.Pixel(back, 270, 445), PrimaryButton), "the main menu's PLAY does not show");

        session.Key(window, "Down");
        session.Key(window, "Down");
        Assert.True(Outlined(session, session.Capture(window, "09-garage-focus.png"), 130, 520, 410, 580), "GARAGE is not outlined");
        session.Key(window, "Return");
        session.Key(window, "Tab");
        session.Key(window, "Down");
        var upgrade = session.Capture(window, "10-upgrade-focus.png");
        var coinsBefore = Saved(prefs).Credits;
        session.Key(window, "Return");
        session.Capture(window, "11-bought.png");
        var (coins, level) = Saved(prefs);
        Assert.Equal(1, level);
        Assert.True(coins < coinsBefore, $"coins {coinsBefore} → {coins}");
        Assert.True(Outlined(session, upgrade, 375, 667, 485, 711), "the engine upgrade is not outlined");

        session.Key(window, "Escape");
        session.Key(window, "Down");
        session.Key(window, "Down");
        session.Key(window, "Down");
        session.Key(window, "Return");
        session.Key(window, "Down");
        var settings = session.Capture(window, "12-settings-focus.png");
        Assert.False(WindowSession.Near(session.Pixel(settings, 270, 445), PrimaryButton), "Enter on SETTINGS did not leave the main panel");

        // AUDIO, then down to the first row's "-", MASTER's, though it sits far to the side of the tab.
        session.Key(window, "Return");
        session.Key(window, "Down");

        session.Capture(window, "13-volume-focus.png");
        session.Key(window, "Return");
        session.Capture(window, "14-volume-down.png");

        // KEYS is above the master row; its first slot is thrust's first key, which takes the key after the Enter.
        session.Key(window, "Up");
        session.Key(window, "Return");
        session.Key(window, "Down");
        session.Capture(window, "15-key-focus.png");
        session.Key(window, "Return");
        session.Key(window, "k");
        session.Capture(window, "16-key-bound.png");

        session.Key(window, "Escape");
        var end = session.Capture(window, "17-main.png");
        Assert.True(WindowSession.Near(session.Pixel(end, 270, 445), PrimaryButton), "Escape on the settings did not go back");
        foreach (var key in new[] { "Down", "Down", "Down", "Down" })
        {
            session.Key(window, key);
        }

        Assert.True(Outlined(session, session.Capture(window, "18-quit-focus.png"), 130, 667, 410, 717), "QUIT is not outlined");
        session.Key(window, "Return", settleMs: 0);
        Assert.True(app.WaitForExit(20_000), "QUIT did not end the App");
        Assert.True(app.ExitCode == 0, $"QUIT exited with {app.ExitCode}");
        Assert.Equal(90, SavedInt(prefs, "Kestrovane.Settings.MasterVolume"));
        Assert.Equal("K", SavedString(prefs, "Kestrovane.Settings.Keys.Thrust.1"));

        // The next start flies with the key chosen: held while the rocket falls, it burns fuel and climbs. The run
        // keeps the first player's automatic hints, and the fuel hint stops the flight a moment into the burn.
        var telemetry = Path.Combine(session.Directory, "telemetry.csv");
        var flight = session.StartApp("--scene", "LaunchPrototype", "--telemetry", telemetry);
        window = session.FindWindow();
        var falling = Stopwatch.StartNew();
        while (!Rows(telemetry).Any(r => r.State == "PlayerControl" && r.VelocityY < -3f))
        {
            Assert.True(falling.ElapsedMilliseconds < 60_000, "the second flight never fell under control");
            Thread.Sleep(200);
        }

        // Space was thrust's first key and is no longer; then K, held until the fuel hint stops the flight.
        session.Focus(window);
        session.XDoTool("keydown", "space");
        Thread.Sleep(1000);
        session.XDoTool("keyup", "space");
        Thread.Sleep(1000);
        var beforeK = Rows(telemetry)[^1].Time;
        session.XDoTool("keydown", "k");
        Thread.Sleep(2500);
        session.XDoTool("keyup", "k");
        session.Capture(window, "19-thrust-k.png");
        session.XDoTool("windowclose", window);
        Assert.True(flight.WaitForExit(30_000), "the second run did not end");
        Assert.True(flight.ExitCode == 0, $"the second run exited with {flight.ExitCode}");

        var burns = Burns(Rows(telemetry));
        Assert.True(burns.Count == 1, $"{burns.Count} burns under control: {string.Join("; ", burns.Select(b => $"{b.Start.Time}–{b.End.Time} s"))}");
        var (start, stop) = burns[0];
        Assert.True(start.Time >= beforeK, $"the burn began at {start.Time} s, before K at {beforeK} s");
        Assert.True(stop.Time - start.Time > 1f, $"K thrust only {start.Time}–{stop.Time} s");
        Assert.True(stop.Altitude > start.Altitude, $"altitude {start.Altitude} → {stop.Altitude} m while K was held");
    }

    private sealed record Row(float Time, string State, float Altitude, float VelocityY, float Fuel);

    private static List<Row> Rows(string telemetry)
    {
        if (!File.Exists(telemetry))
        {
            return [];
        }

        using var stream = new FileStream(telemetry, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var rows = new List<Row>();
        foreach (var line in reader.ReadToEnd().Split('\n').Skip(1))
        {
            var cells = line.Split(',');
            if (cells.Length < 6 || !float.TryParse(cells[5], CultureInfo.InvariantCulture, out var fuel))
            {
                continue;
            }

            rows.Add(new Row(float.Parse(cells[0], CultureInfo.InvariantCulture), cells[1], float.Parse(cells[2], CultureInfo.InvariantCulture), float.Parse(cells[4], CultureInfo.InvariantCulture), fuel));
        }

        return rows;
    }

    /// <summary>Each stretch of the flight under the player's control in which the fuel kept falling, first and last row.</summary>
    private static List<(Row Start, Row End)> Burns(List<Row> rows)
    {
        var burns = new List<(Row, Row)>();
        Row? start = null;
        for (var i = 1; i < rows.Count; i++)
        {
            var burning = rows[i].State == "PlayerControl" && rows[i - 1].State == "PlayerControl" && rows[i].Fuel < rows[i - 1].Fuel;
            if (burning)
            {
                start ??= rows[i - 1];
            }
            else if (start is not null)
            {
                burns.Add((start, rows[i - 1]));
                start = null;
            }
        }

        if (start is not null)
        {
            burns.Add((start, rows[^1]));
        }

        return burns;
    }

    /// <summary>The gold outline runs along all four sides just outside the control (x0, y0)–(x1, y1), in window pixels from the top left.</summary>
    private static bool Outlined(WindowSession session, string shot, int x0, int y0, int x1, int y1)
    {
        var midX = (x0 + x1) / 2;
        var midY = (y0 + y1) / 2;
        (int X, int Y)[] sides = [(x0 - 4, midY), (x1 + 3, midY), (midX, y0 - 4), (midX, y1 + 3)];
        return sides.All(p => WindowSession.Near(session.Pixel(shot, p.X, p.Y), Focus, tolerance: 24));
    }

    private static Func<string, bool> CrashButtonsUp(WindowSession session) =>
        shot => WindowSession.Near(session.Pixel(shot, 110, 785), PrimaryButton, tolerance: 14);

    private static (int Credits, int Level) Saved(string prefs) =>
        (SavedInt(prefs, "Kestrovane.Progression.Credits"), SavedInt(prefs, "Kestrovane.EnginePower.MK1.Level"));

    private static int SavedInt(string prefs, string key) => Entry(prefs, key)?.GetInt32() ?? 0;

    private static string? SavedString(string prefs, string key) => Entry(prefs, key)?.GetString();

    private static JsonElement? Entry(string prefs, string key)
    {
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        return saved.RootElement.GetProperty("entries").TryGetProperty(key, out var entry) ? entry.GetProperty("value").Clone() : null;
    }
}
