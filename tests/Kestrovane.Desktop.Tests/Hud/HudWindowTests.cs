using System.Text.Json;
using Kestrovane.Desktop.Tests.UI;

namespace Kestrovane.Desktop.Tests.Hud;

/// <summary>The flight HUD in a real window at 540 × 960 (one layout unit is half a pixel).</summary>
[Collection(WindowCollection.Name)]
public class HudWindowTests
{
    private static readonly (int R, int G, int B) PanelOverSky = (23, 33, 42);

    [WindowFact]
    public void The_countdown_shows_over_the_hud_on_the_pad()
    {
        using var session = new WindowSession();
        var shot = Path.Combine(session.Directory, "countdown.png");
        WindowSession.Finish(session.StartApp("--scene", "LaunchPrototype", "--frames", "60", "--screenshot", shot));

        AssertNear(session.Pixel(shot, 30, 85), PanelOverSky, "altitude panel");
        AssertNear(session.Pixel(shot, 270, 100), (255, 19, 59), "full heart");

        // The countdown's white digit sits at the screen's centre, over the rocket.
        AssertNear(session.Pixel(shot, 270, 480), (255, 255, 255), "countdown digit");
    }

    [WindowFact]
    public void A_flight_driven_by_keys_crashes_shows_the_result_and_saves_the_coins_and_best_altitude()
    {
        using var session = new WindowSession();
        var shot = Path.Combine(session.Directory, "result.png");
        var prefs = session.WritePrefs("flight-prefs.json", WindowSession.ReturningPlayer);
        // Over the old flat ground, so that the panel's blended colour below does not depend on the generated terrain.
        var app = session.StartApp("--scene", "LaunchPrototype", "--frames", "2400", "--screenshot", shot, "--prefs", prefs, "--no-generated-world");
        var window = session.XDoTool("search", "--sync", "--name", "Kestrovane").Split('\n')[0].Trim();
        session.Focus(window);
        Thread.Sleep(8000);
        session.XDoTool("keydown", "space");
        Thread.Sleep(3000);
        session.XDoTool("keyup", "space");
        WindowSession.Finish(app, 120_000);

        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        var entries = saved.RootElement.GetProperty("entries");
        var credits = entries.GetProperty("Kestrovane.Progression.Credits").GetProperty("value").GetInt32();
        var best = entries.GetProperty("Kestrovane.Progression.BestAltitudeMeters").GetProperty("value").GetSingle();
        // The automatic liftoff alone coasts to about 200 m: only the held key can take the rocket past 260.
        Assert.True(best > 260f, $"best altitude {best}: the held Space key did not fire the engine");
        Assert.Equal((int)MathF.Floor(best / 10f), credits);

        // The result panel (dark, 680 × 220 units, centred 550 units above the bottom) is up.
        AssertNear(session.Pixel(shot, 115, 725), (16, 23, 17), "result panel over the ground", tolerance: 12);
    }

    private static void AssertNear((int R, int G, int B) actual, (int R, int G, int B) expected, string what, int tolerance = 8) =>
        Assert.True(
            Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance,
            $"{what}: {actual}, expected {expected}");
}
