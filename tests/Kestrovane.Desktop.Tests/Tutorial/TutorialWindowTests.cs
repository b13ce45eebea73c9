/*
 * Plays the tutorial from outside the app: each test prepares a preferences file, starts the app,
 * sends clicks and keys to its window and judges the result by single pixels of screenshots. One
 * test goes through the opening cards, the countdown and the manual help; the other covers the
 * garage hint over two starts that share one session. Saved progress is read from the preferences
 * file only after the app has been killed.
 */
using System.Text.Json;
using Kestrovane.Desktop.Tests.UI;

namespace Kestrovane.Desktop.Tests.Tutorial;

/// <summary>
/// The tutorial in a real window at 540 × 960 (one layout unit is half a pixel; the card unit u is 2.77 units),
/// driven by real clicks and keys. The opening card spans y 492..822 with Back (93, 771), Skip tips (270, 771) and
/// Next (427, 771); the pause overlay's "How to play" is at (270, 855); in the menu the hint card spans y 244..508,
/// under the title, with Skip at (430, 456).
/// </summary>
[Collection(WindowCollection.Name)]
public class TutorialWindowTests
{
    private static readonly (int R, int G, int B) CardInk = (16, 42, 61);
    private static readonly (int R, int G, int B) Countdown = (255, 255, 255);

    /// <summary>
    /// The sample point lies inside the opening card's span, and the manual help is recognised by
    /// the same pixel, so this tells that a card is up but not which one.
    /// </summary>
    private static bool CardUp(WindowSession session, string shot) => WindowSession.Near(session.Pixel(shot, 100, 700), CardInk, tolerance: 14);

    /// <summary>
    /// A missing entry throws here, so a flag that was not saved fails the test instead of reading
    /// as 0.
    /// </summary>
    private static int Saved(string prefs, string key)
    {
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        return saved.RootElement.GetProperty("entries").GetProperty(key).GetProperty("value").GetInt32();
    }

    [WindowFact]
    public void The_first_flight_walks_its_cards_by_clicks_starts_the_countdown_on_release_and_escape_closes_help()
    {
        using var session = new WindowSession();
        var prefs = session.WritePrefs("prefs.json", "");
        var app = session.StartApp("--scene", "LaunchPrototype", "--frames", "100000");
        var window = session.FindWindow();
        session.CaptureWhen(window, "card-1.png", shot => CardUp(session, shot), 20_000, "the first opening card");

        // Five clicks on Next lead from card 1 to card 6. Back and Next after the loop end on card
        // 6 again, where the same place holds the button that starts the flight.
        for (var page = 2; page <= 6; page++)
        {
            session.Click(window, 427, 771);
            session.Capture(window, $"card-{page}.png");
        }

        session.Click(window, 93, 771);
        session.Capture(window, "card-5-again.png");
        session.Click(window, 427, 771);

        // "Let's fly", held: the card waits for the release and the countdown has not started.
        session.XDoTool("mousemove", "--window", window, "427", "771");
        Thread.Sleep(100);
        session.XDoTool("mousedown", "1");
        // The press is held well past an ordinary click, so a card that acted on the press would
        // already be gone in the held shot.
        Thread.Sleep(800);
        var held = session.Capture(window, "lets-fly-held.png");
        session.XDoTool("mouseup", "1");
        Thread.Sleep(600);
        var released = session.Capture(window, "lets-fly-released.png");
        Assert.True(CardUp(session, held), "the card closed while the button was held");
        // The countdown's pixel, y 480, is above the card's top edge at 492, so the card cannot
        // hide a countdown that started too early.
        Assert.False(WindowSession.Near(session.Pixel(held, 270, 480), Countdown), "the countdown showed while the button was held");
        Assert.False(CardUp(session, released), "the card stayed up after the release");
        Assert.True(WindowSession.Near(session.Pixel(released, 270, 480), Countdown), $"no countdown after the release: {session.Pixel(released, 270, 480)}");

        session.Key(window, "Escape");
        session.Click(window, 270, 855);
        var help = session.Capture(window, "help.png");
        Assert.True(CardUp(session, help), "How to play did not open manual help");
        session.Key(window, "Escape");
        var closed = session.Capture(window, "help-closed.png");
        Assert.False(CardUp(session, closed), "Escape did not close manual help");
        // Kill leaves the app no orderly shutdown, so the values read below must have been written
        // while it was running.
        app.Kill();
        app.WaitForExit();

        Assert.Equal(1, Saved(prefs, "Kestrovane.Tutorial.Intro.v1"));
        Assert.Equal(1, Saved(prefs, "Kestrovane.Tutorial.Automatic"));
    }

    [WindowFact]
    public void The_garage_hint_shows_in_the_menu_after_a_crashed_flight_skip_closes_it_and_it_never_returns()
    {
        using var session = new WindowSession();
        var prefs = session.WritePrefs("prefs.json", """
            "Kestrovane.Tutorial.Intro.v1": { "kind": "int", "value": 1 },
            "Kestrovane.Tutorial.CompletedRun": { "kind": "int", "value": 1 }
            """);
        var app = session.StartApp("--frames", "100000");
        var window = session.FindWindow();
        // The hint sits higher than the opening card, hence a sample at (60, 450) instead of
        // CardUp's point.
        session.CaptureWhen(window, "hint.png", shot => WindowSession.Near(session.Pixel(shot, 60, 450), CardInk, tolerance: 14), 20_000, "the garage hint");
        session.Click(window, 430, 456);
        var skipped = session.Capture(window, "hint-skipped.png");
        Assert.False(WindowSession.Near(session.Pixel(skipped, 60, 450), CardInk, tolerance: 14), "Skip did not close the hint");
        app.Kill();
        app.WaitForExit();
        Assert.Equal(1, Saved(prefs, "Kestrovane.Tutorial.Seen.garage_progression"));

        var again = session.StartApp("--frames", "100000");
        var secondWindow = session.FindWindow();
        // There is nothing to wait for when the hint must stay away, so a fixed pause gives it
        // time to appear before the shot.
        Thread.Sleep(4000);
        var later = session.Capture(secondWindow, "hint-again.png");
        Assert.False(WindowSession.Near(session.Pixel(later, 60, 450), CardInk, tolerance: 14), "the seen hint came back");
        again.Kill();
        again.WaitForExit();
    }
}
