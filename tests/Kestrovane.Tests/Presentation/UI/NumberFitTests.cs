/*
 * Fills the main menu, the garage, the flight HUD and the result panel with extreme and ordinary
 * numbers and checks that the laid-out lines stay within their rectangles. Each test builds its
 * world first and then installs WideTextMeasurer, whose generous glyph widths leave a margin over
 * a real font. AssertFits compares the resulting lines with the text's rectangle, looking only at
 * lines that contain a digit.
 */
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Presentation.UI;

/// <summary>
/// Every number a screen shows fits its panel, measured wider than the desktop's bold face draws it: the
/// largest values a save or a flight can hold (a hostile best altitude of 3.4e38 m, the coin cap, saturated
/// HUD numbers) stay inside the text's rectangle, as every normal value does.
/// </summary>
public sealed class NumberFitTests
{
    private const string CreditsKey = "Kestrovane.Progression.Credits";
    private const string BestKey = "Kestrovane.Progression.BestAltitudeMeters";

    [Theory]
    [InlineData(3.4028235e38f, int.MaxValue)]
    [InlineData(987.6f, 12345)]
    [InlineData(0f, 0)]
    public void The_main_menu_record_fits(float best, int coins)
    {
        using var world = new MenuWorld(seed: store =>
        {
            store.SetFloat(BestKey, best);
            store.SetInt(CreditsKey, coins);
        });
        // Must follow the constructor, which installs its own measurer and would overwrite this
        // one.
        TextMeasure.Current = new WideTextMeasurer();
        world.Frames();

        AssertFits(MenuWorld.Named<Text>("Record"));
    }

    [Theory]
    [InlineData(RocketTier.MK1, int.MaxValue, 3.4028235e38f)]
    [InlineData(RocketTier.MK5, int.MaxValue, 3.4028235e38f)]
    [InlineData(RocketTier.MK5, 0, 0f)]
    public void The_garage_coins_prices_and_requirements_fit(RocketTier tier, int coins, float best)
    {
        using var world = new MenuWorld(seed: store =>
        {
            store.SetInt(CreditsKey, coins);
            store.SetFloat(BestKey, best);
        });
        TextMeasure.Current = new WideTextMeasurer();
        world.Frames();
        world.Menu.OpenGarage();
        world.Garage.SelectTier(tier);
        world.Frames();

        var texts = NumberTexts(world.Garage.GameObject);
        // Assert.All passes on an empty list, so this guards against a search that finds no
        // numbers at all.
        Assert.NotEmpty(texts);
        Assert.All(texts, AssertFits);
    }

    [Fact]
    public void The_largest_HUD_and_result_numbers_fit_their_panels()
    {
        using var flight = new GameplayUIFlight();
        TextMeasure.Current = new WideTextMeasurer();
        flight.Frames(1);

        // Paired by index with the strings in largest, so both arrays must keep the same order.
        string[] paths =
        [
            "Flight HUD/Altitude Panel/Altitude Value",
            "Flight HUD/Speed Panel/Speed Value",
            "Flight HUD/Coins Panel/Coins Value",
            "Flight Result Panel/Flight Result Text",
        ];
        string[] largest =
        [
            GameplayUIController.FormatAltitude(int.MaxValue),
            GameplayUIController.FormatSpeed(int.MaxValue),
            GameplayUIController.FormatCredits(int.MaxValue),
            GameplayUIController.FormatFlightResult(float.MaxValue, int.MaxValue, int.MaxValue),
        ];
        for (var i = 0; i < paths.Length; i++)
        {
            var text = flight.Find(paths[i]).GetComponent<Text>()!;
            // No frame runs between this and the check, so the HUD can't replace the text with the
            // flight's real values.
            text.Content = largest[i];
            AssertFits(text);
        }
    }

    /// <summary>
    /// Leaves out inactive objects, so only the texts shown for the selected tier are measured, and
    /// those without an ASCII digit.
    /// </summary>
    private static List<Text> NumberTexts(GameObject root)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        return texts.Where(t => t.GameObject.ActiveInHierarchy && t.Content.Any(char.IsAsciiDigit)).ToList();
    }

    /// <summary>
    /// Checks width only, line by line, with half a unit of tolerance on either side for rounding.
    /// A line in a 200 wide box may thus reach 0.5 past each edge.
    /// </summary>
    private static void AssertFits(Text text)
    {
        var rect = text.RectTransform.Rect;
        foreach (var line in text.Lines.Where(l => l.Text.Any(char.IsAsciiDigit)))
        {
            Assert.True(
                line.X >= rect.XMin - 0.5f && line.X + line.Width <= rect.XMax + 0.5f,
                $"\"{line.Text}\" of \"{text.GameObject.Name}\" is {line.Width:F0} wide at size {text.LayoutFontSize}, in a box {rect.Width:F0} wide");
        }
    }

    /// <summary>Wider than bold DejaVu Sans for every glyph the numbers' texts use: 0.74 em, and 1.1 em for M, W, m and %.</summary>
    private sealed class WideTextMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Sums the widths in ems and scales by the font size; the style is ignored. "12 m" has
        /// three glyphs at 0.74, the space included, and one at 1.1, so 3.32 em, or 66.4 at size
        /// 20.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, FontStyle style)
        {
            var ems = 0f;
            foreach (var c in text)
            {
                ems += c is 'M' or 'W' or 'm' or '%' ? 1.1f : 0.74f;
            }

            return ems * fontSize;
        }

        public float LineHeight(int fontSize) => fontSize * 1.15f;
    }
}
