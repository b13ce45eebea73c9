using System.Text.Json;

namespace Kestrovane.Desktop.Tests.UI;

/// <summary>
/// A whole loop in a real window with the keyboard alone, from a first run (no tutorial progress, 100 coins):
/// the tip cards, a flight to its crash, RESTART, a second crash, MAIN MENU, a purchase in the garage, BACK,
/// SETTINGS, BACK. Places as in <see cref="MenuWindowTests"/> (the engine upgrade spans 375..485 × 740..770); the
/// focus outline is gold, 6 px outside its control.
/// </summary>
public class KeyboardOnlyWindowTests
{
    private static readonly (int R, int G, int B) PrimaryButton = (15, 115, 184);
    private static readonly (int R, int G, int B) Focus = (255, 194, 46);

    [WindowFact]
    public void The_whole_loop_plays_with_the_keyboard_alone_and_the_focus_is_outlined()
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
        Assert.True(Outlined(session, upgrade, 375, 740, 485, 770), "the engine upgrade is not outlined");

        session.Key(window, "Escape");
        session.Key(window, "Down");
        session.Key(window, "Down");
        session.Key(window, "Down");
        session.Key(window, "Return");
        session.Key(window, "Down");
        var settings = session.Capture(window, "12-settings-focus.png");
        Assert.False(WindowSession.Near(session.Pixel(settings, 270, 445), PrimaryButton), "Enter on SETTINGS did not leave the main panel");
        session.Key(window, "Escape");
        var end = session.Capture(window, "13-main.png");
        app.Kill();
        app.WaitForExit();
        Assert.True(WindowSession.Near(session.Pixel(end, 270, 445), PrimaryButton), "Escape on the settings did not go back");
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

    private static (int Credits, int Level) Saved(string prefs)
    {
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        var entries = saved.RootElement.GetProperty("entries");
        int Int(string key) => entries.TryGetProperty(key, out var entry) ? entry.GetProperty("value").GetInt32() : 0;
        return (Int("Kestrovane.Progression.Credits"), Int("Kestrovane.EnginePower.MK1.Level"));
    }
}
