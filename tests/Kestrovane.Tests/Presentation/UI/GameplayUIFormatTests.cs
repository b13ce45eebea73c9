/*
 * Pins down how the flight HUD turns raw values into text: rounding, units, short forms,
 * separators and saturation. One table sends floats through Format, which chains the HUD's
 * rounding and formatting steps. A second compares the span-writing methods with the
 * string-returning ones for the same integers. Two of the tests replace the thread's culture and
 * put it back in a finally block, so that a failed assertion cannot affect tests that run later on
 * that thread.
 */
using System.Globalization;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Tests.Presentation.UI;

public sealed class GameplayUIFormatTests
{
    /// <summary>
    /// Rows hold the display name for Format, the raw value and the text. The short form cuts
    /// digits off instead of rounding: 3e9 m saturates at 2147483647 and shows 2.14B, where
    /// rounding would give 2.15B. For speed, 0.2 m/s is 0.72 km/h and shows 1, while 0.1 m/s is
    /// 0.36 and shows 0.
    /// </summary>
    public static TheoryData<string, float, string> Displays => new()
    {
        // Altitude: nearest metre, halves to even.
        { "altitude", 0f, "0 m" },
        { "altitude", 2.5f, "2 m" },
        { "altitude", 3.5f, "4 m" },
        { "altitude", 12.49f, "12 m" },
        { "altitude", 25000.6f, "25001 m" },
        { "altitude", 999999f, "999999 m" },
        { "altitude", 3e9f, "2.14B m" },

        // Speed from logical m/s: × 3.6, then nearest km/h.
        { "speed", 0f, "0 km/h" },
        { "speed", 10f, "36 km/h" },
        { "speed", 66.66667f, "240 km/h" },
        { "speed", 0.1f, "0 km/h" },
        { "speed", 0.2f, "1 km/h" },
        { "speed", 1e7f, "36.0M km/h" },

        // Fuel from the tank's 0..1 fill: × 100, halves to even.
        { "fuel", 1f, "100%" },
        { "fuel", 0.375f, "38%" },
        { "fuel", 0.125f, "12%" },
        { "fuel", 0.005f, "0%" },
        { "fuel", 0f, "0%" },

        // Coins: never negative, comma thousands separators; exact below ten million, short from there on.
        { "coins", -5f, "0" },
        { "coins", 999f, "999" },
        { "coins", 1234f, "1,234" },
        { "coins", 1234567f, "1,234,567" },
        { "coins", 9999999f, "9,999,999" },
        { "coins", 10000000f, "10.0M" },
        { "coins", 2147483647f, "2.14B" },

        // Countdown: a plain integer.
        { "countdown", 3f, "3" },
        { "countdown", 1f, "1" },

        // Result: floor of the maximum, never below 0, no thousands separator; the total passed here is 40.
        { "result", 9.9f, "MAX ALTITUDE: 9 m\nREWARD: +0 COINS\nTOTAL: 40 COINS" },
        { "result", 10f, "MAX ALTITUDE: 10 m\nREWARD: +1 COINS\nTOTAL: 40 COINS" },
        { "result", 1234.9f, "MAX ALTITUDE: 1234 m\nREWARD: +123 COINS\nTOTAL: 40 COINS" },
        { "result", -3f, "MAX ALTITUDE: 0 m\nREWARD: +0 COINS\nTOTAL: 40 COINS" },
        { "result", 517855.9f, "MAX ALTITUDE: 517855 m\nREWARD: +51785 COINS\nTOTAL: 40 COINS" },
        { "result", 3.4028235e38f, "MAX ALTITUDE: 999T+ m\nREWARD: +2147483647 COINS\nTOTAL: 40 COINS" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void Every_display_formats_and_rounds_its_value(string display, float value, string expected) =>
        Assert.Equal(expected, Format(display, value));

    [Fact]
    public void Coins_keep_the_comma_separator_under_a_culture_that_groups_with_a_narrow_no_break_space()
    {
        var previous = CultureInfo.CurrentCulture;
        var spaced = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        spaced.NumberFormat.NumberGroupSeparator = "\u202F";
        try
        {
            CultureInfo.CurrentCulture = spaced;
            // Proves that the swapped culture is in force; otherwise the assertions below would
            // pass without testing anything.
            Assert.Equal("1\u202F234", 1234.ToString("N0", CultureInfo.CurrentCulture));

            // One below the short-form threshold is 9,999,999, the largest amount written out in
            // full and so the one with the most separators.
            var text = GameplayUIController.FormatCredits(GameplayUIController.CreditsShortFrom - 1);

            Assert.Equal("9,999,999", text);
            // The range from space to tilde is printable ASCII, so a U+202F anywhere in the text
            // fails here.
            Assert.All(text, c => Assert.InRange(c, ' ', '~'));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// NaN becomes 0, and values outside the int range stop at its nearest end: 3e9 gives
    /// 2147483647 and -3e9 gives -2147483648.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    public void Rounding_saturates_instead_of_wrapping(float value, int expected) =>
        Assert.Equal(expected, GameplayUIController.RoundHalfToEven(value));

    /// <summary>
    /// Covers signs, digit-group boundaries such as 999 and 1000, and both ends of int.
    /// int.MinValue matters because its magnitude does not fit in an int, so code that simply
    /// negates it would overflow.
    /// </summary>
    public static TheoryData<string, int> Numbers => new()
    {
        { "altitude", 0 }, { "altitude", 25001 }, { "altitude", -7 }, { "altitude", int.MaxValue }, { "altitude", int.MinValue },
        { "speed", 240 }, { "speed", -1234 }, { "speed", int.MinValue },
        { "fuel", 100 }, { "fuel", 0 }, { "fuel", -3 },
        { "coins", 0 }, { "coins", 999 }, { "coins", 1000 }, { "coins", 1234567 }, { "coins", 10000000 }, { "coins", -5 }, { "coins", int.MaxValue },
        { "countdown", 3 }, { "countdown", 0 }, { "countdown", -1 }, { "countdown", 12 },
    };

    /// <summary>The HUD writes its numbers into a buffer; what it writes must be the formatted string, whatever the current culture.</summary>
    [Theory]
    [MemberData(nameof(Numbers))]
    public void Written_numbers_match_the_formatted_strings(string display, int value)
    {
        var previous = CultureInfo.CurrentCulture;
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NumberGroupSeparator = "\u202F";
        // The minus sign is changed as well as the separator, so a writer and a formatter that
        // treat the culture differently produce different text for the negative rows.
        odd.NumberFormat.NegativeSign = "\u2212";
        try
        {
            CultureInfo.CurrentCulture = odd;
            // The buffer has exactly the capacity the controller declares, so the longest rows
            // also check that this size is enough.
            Span<char> buffer = stackalloc char[GameplayUIController.NumberTextCapacity];
            var (written, expected) = display switch
            {
                "altitude" => (GameplayUIController.WriteAltitude(value, buffer), GameplayUIController.FormatAltitude(value)),
                "speed" => (GameplayUIController.WriteSpeed(value, buffer), GameplayUIController.FormatSpeed(value)),
                "fuel" => (GameplayUIController.WriteFuelPercent(value, buffer), GameplayUIController.FormatFuelPercent(value)),
                "coins" => (GameplayUIController.WriteCredits(value, buffer), GameplayUIController.FormatCredits(value)),
                "countdown" => (GameplayUIController.WriteCountdown(value, buffer), GameplayUIController.FormatCountdown(value)),
                _ => throw new ArgumentOutOfRangeException(nameof(display)),
            };

            // The write methods return how many characters they wrote; what lies beyond that count
            // is not part of the result.
            Assert.Equal(expected, buffer[..written].ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Takes a raw value through the same steps as the HUD helpers, rounding first and formatting
    /// second. For a result, the reward is worked out from the same altitude while the total stays
    /// 40. An unknown display name throws, so a mistyped row fails.
    /// </summary>
    private static string Format(string display, float value) => display switch
    {
        "altitude" => GameplayUIController.FormatAltitude(GameplayUIController.DisplayedAltitude(value)),
        "speed" => GameplayUIController.FormatSpeed(GameplayUIController.DisplayedSpeed(value)),
        "fuel" => GameplayUIController.FormatFuelPercent(GameplayUIController.DisplayedFuelPercent(value)),
        "coins" => GameplayUIController.FormatCredits((int)Math.Clamp(value, int.MinValue, int.MaxValue)),
        "countdown" => GameplayUIController.FormatCountdown((int)value),
        "result" => GameplayUIController.FormatFlightResult(value, GameplayUIController.CalculateFlightReward(value), 40),
        _ => throw new ArgumentOutOfRangeException(nameof(display)),
    };
}
