
namespace Kestrovane.Desktop.Tests.UI;

/// <summary>
/// Presses and releases so quick that both reach the App in one frame (xdotool's "click" and "key" send the
/// two back to back): each still counts once, as a click and as a key press.
/// </summary>
[Collection(WindowCollection.Name)]
public class QuickInputWindowTests
{
    private static readonly (int R, int G, int B) PrimaryButton = (15, 115, 184);

    [WindowFact]
    public void A_click_and_a_key_tapped_within_one_frame_each_count_once()
    {
        using var session = new WindowSession();
        var app = session.StartApp("--frames", "100000");
        var window = session.FindWindow();
        bool MainPanel(string shot) => WindowSession.Near(session.Pixel(shot, 270, 445), PrimaryButton);
        session.CaptureWhen(window, "menu.png", MainPanel, 20_000, "the main panel's PLAY button");

        for (var i = 1; i <= 4; i++)
        {
            session.XDoTool("mousemove", "--window", window, "270", "625");
            Thread.Sleep(150);
            session.XDoTool("click", "1");
            Thread.Sleep(600);
            Assert.False(MainPanel(session.Capture(window, $"settings-{i}.png")), $"quick click {i} on SETTINGS was lost");

            session.Focus(window);
            session.XDoTool("key", "Escape");
            Thread.Sleep(600);
            Assert.True(MainPanel(session.Capture(window, $"main-{i}.png")), $"quick Escape {i} in the settings was lost");
        }

        app.Kill();
        app.WaitForExit();
    }
}
