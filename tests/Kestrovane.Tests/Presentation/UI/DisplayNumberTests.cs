/*
 * Checks the short number format against a table that covers negative, NaN and infinite input and
 * both sides of the suffix limits.
 */
using Kestrovane.Presentation.UI;

namespace Kestrovane.Tests.Presentation.UI;

public sealed class DisplayNumberTests
{
    /// <summary>In full below a million; then three significant digits, cut, with M, B or T; from 10^15 on "999T+".</summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(-5d, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(987.6d, "987")]
    [InlineData(999_999.99d, "999999")]
    [InlineData(1_000_000d, "1.00M")]
    [InlineData(1_234_567d, "1.23M")]
    [InlineData(1_999_999d, "1.99M")]
    [InlineData(12_345_678d, "12.3M")]
    [InlineData(100_000_000d, "100M")]
    [InlineData(999_999_999d, "999M")]
    [InlineData(2_147_483_647d, "2.14B")]
    [InlineData(45_600_000_000d, "45.6B")]
    [InlineData(1_050_000_000_000d, "1.05T")]
    [InlineData(999_999_999_999_999d, "999T")]
    [InlineData(1e15, "999T+")]
    [InlineData(3.4028234663852886e38, "999T+")]
    [InlineData(double.PositiveInfinity, "999T+")]
    public void Whole_numbers_are_in_full_below_a_million_and_short_above(double value, string expected)
    {
        // Digits are cut and not rounded: 1999999 gives "1.99M", where rounding would give
        // "2.00M".
        Assert.Equal(expected, DisplayNumber.Whole(value));

        // The span version must write the same characters into a buffer of the declared capacity;
        // its return value is the length, and the rest of the buffer is ignored.
        Span<char> buffer = stackalloc char[DisplayNumber.Capacity];
        Assert.Equal(expected, buffer[..DisplayNumber.WriteWhole(value, buffer)].ToString());
    }
}
