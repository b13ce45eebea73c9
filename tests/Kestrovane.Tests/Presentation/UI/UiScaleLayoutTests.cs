/*
 * Loads the flight scene at three UI scales and checks where each visible line of text is drawn.
 * The test passes through three states in order, the opening cards, the flight display alone and
 * the pause overlay, and calls AssertInside in each. That method converts every line to screen
 * pixels and compares it with the screen and with the panel that PanelOf finds. The counts it
 * returns are compared at the end, so that a state whose texts are missing cannot pass.
 */
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression.Settings;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Presentation.UI;

/// <summary>At every UI scale, each text of the flight's display and of the opening cards is drawn inside its panel and the screen.</summary>
public class UiScaleLayoutTests
{
    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void Every_flight_text_stays_inside_its_panel_and_the_game_area(int scale)
    {
        using var world = new MenuWorld(GameScenes.LaunchPrototype, store =>
        {
            store.SetInt(GameSettingsTable.UiScale.Key, scale);
            // Without this key the opening is still due, so the cards are up for the first check.
            store.DeleteKey("Kestrovane.Tutorial.Intro.v1");
        });
        world.Frames(3);
        Assert.NotNull(MenuWorld.Named(TutorialController.CardName));
        var onCards = AssertInside();

        // The HUD alone, then the pause overlay over it.
        GameObject.FindFirstObjectByType<TutorialController>()!.BeginClose(skip: true);
        // A closing card waits for quiet frames; sixty frames leave ample time for it to go.
        world.Frames(60);
        var onHud = AssertInside();
        // 112 reference units on a 540-pixel-wide screen, times the scale.
        Assert.Equal(56f * scale / 100f, ((RectTransform)MenuWorld.Named("Health Heart").Transform).GetWorldBounds().Height, 2);
        world.FlightMenu.OpenMenu();
        world.Frames(2);
        var paused = AssertInside();

        // Cards and pause overlay each add texts to those of the display, so both counts must
        // exceed the middle one.
        Assert.True(onCards > onHud && onHud >= 6 && paused > onHud, $"texts checked: {onCards} with the cards, {onHud} on the HUD, {paused} paused");
    }

    private static int AssertInside()
    {
        var count = 0;
        foreach (var text in GameObject.FindObjectsByType<Text>())
        {
            // Disabled, empty or fully transparent texts draw nothing, so they are neither checked
            // nor counted.
            if (!text.IsActiveAndEnabled || text.Content.Length == 0 || text.Color.A <= 0f)
            {
                continue;
            }

            var rect = text.RectTransform.Rect;
            var world = text.RectTransform.GetWorldBounds();
            // Screen pixels per local unit: a rect 200 wide drawn over 100 pixels gives 0.5. The
            // lower bound avoids dividing by zero for a rect without width.
            var unit = world.Width / Math.Max(rect.Width, 1e-3f);
            var panel = PanelOf(text);
            foreach (var line in text.Lines)
            {
                // Line positions share the rect's local coordinates. With XMin -100, a line at
                // -80, a unit of 0.5 and a world X of 50, the left edge is 50 + 20 × 0.5 = 60. Y
                // grows upward, so the bottom is the top less the font size.
                var left = world.X + ((line.X - rect.XMin) * unit);
                var right = left + (line.Width * unit);
                var top = world.Y + ((line.Top - rect.YMin) * unit);
                var bottom = top - (text.LayoutFontSize * unit);
                var where = $"\"{line.Text}\" of \"{text.GameObject.Name}\" ({left:F0}..{right:F0}, {bottom:F0}..{top:F0})";
                // Half a pixel of tolerance absorbs rounding at the edges.
                Assert.True(left >= -0.5f && right <= Screen.Width + 0.5f && bottom >= -0.5f && top <= Screen.Height + 0.5f, where + " leaves the screen");
                if (panel is not null)
                {
                    var box = panel.GetWorldBounds();
                    Assert.True(
                        left >= box.X - 0.5f && right <= box.X + box.Width + 0.5f && bottom >= box.Y - 0.5f && top <= box.Y + box.Height + 0.5f,
                        $"{where} leaves its panel \"{panel.GameObject.Name}\" ({box.X:F0}..{box.X + box.Width:F0}, {box.Y:F0}..{box.Y + box.Height:F0})");
                }
            }

            count++;
        }

        return count;
    }

    /// <summary>The nearest ancestor drawn as a shape: the panel or button the text sits on.</summary>
    private static RectTransform? PanelOf(Text text)
    {
        // The search starts at the parent, so a shape on the text's own object does not count, and
        // it climbs past disabled shapes. A null result leaves only the screen check.
        for (var t = text.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<HudVectorGraphic>() is { } shape && t is RectTransform rect && shape.IsActiveAndEnabled)
            {
                return rect;
            }
        }

        return null;
    }
}
