using System.Globalization;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The HUD's texts: how altitude, speed, fuel, health, coins, the countdown, the result and the end reason read,
/// as strings and written into a caller's buffer, so a number that changes every frame needs no new string.
/// </summary>
internal static class HudFormats
{
    internal const string LiftoffText = "LIFTOFF!";
    internal const string RetryLabelText = "END & RETRY";
    internal const string CoinsLabelText = "COINS";
    internal const string NewBestText = "NEW BEST!";

    /// <summary>The crash result's headline for why the flight ended; empty before a crash.</summary>
    internal static string FormatEndReason(FlightEndReason reason) => reason switch
    {
        FlightEndReason.OutOfFuel => "OUT OF FUEL",
        FlightEndReason.DestroyedByHit => "DESTROYED BY A HIT",
        FlightEndReason.CrashedIntoGround => "CRASHED INTO THE GROUND",
        _ => "",
    };

    /// <summary>Nearest integer with halves to even, saturating at the int range; NaN reads as 0.</summary>
    internal static int RoundHalfToEven(float value) => Saturate(MathF.Round(value, MidpointRounding.ToEven));

    /// <summary>The whole metres the altitude text shows.</summary>
    internal static int DisplayedAltitude(float altitude) => RoundHalfToEven(altitude);

    /// <summary>The whole km/h the speed text shows for a speed in logical m/s.</summary>
    internal static int DisplayedSpeed(float metersPerSecond) => RoundHalfToEven(metersPerSecond * GameplayUIController.MetersPerSecondToKilometersPerHour);

    /// <summary>The whole percent the fuel text shows for a tank fill of 0..1.</summary>
    internal static int DisplayedFuelPercent(float fuelNormalized) => RoundHalfToEven(fuelNormalized * 100f);

    /// <summary>Health in percent, rounded up: a scratched rocket shows 99, only a wrecked one 0.</summary>
    internal static int DisplayedHealthPercent(float healthNormalized) =>
        (int)MathF.Ceiling(Math.Clamp(healthNormalized, 0f, 1f) * 100f - 0.001f);

    internal static string FormatAltitude(int meters) => Measured(meters) + " m";

    internal static string FormatSpeed(int kilometersPerHour) => Measured(kilometersPerHour) + " km/h";

    internal static string FormatFuelPercent(int percent) => string.Format(CultureInfo.InvariantCulture, "{0}%", percent);

    /// <summary>The first balance the HUD writes in short form ("10.0M"): every smaller one fits its panel exactly.</summary>
    internal const int CreditsShortFrom = 10_000_000;

    /// <summary>
    /// The balance with thousands separators. The invariant culture is pinned so the separator is always a plain
    /// comma: some locales use a narrow no-break space, which the built-in font has no glyph for. A balance no
    /// play earns (ten million and more, a hand-edited save) goes short, so it still fits at a readable size.
    /// </summary>
    internal static string FormatCredits(int credits) => credits >= CreditsShortFrom
        ? DisplayNumber.Whole(credits)
        : Math.Max(0, credits).ToString("N0", CultureInfo.InvariantCulture);

    internal static string FormatCountdown(int number) => number switch
    {
        1 => "1",
        2 => "2",
        3 => "3",
        _ => number.ToString(CultureInfo.InvariantCulture),
    };

    // The same texts written into a caller's buffer, so a number that changes every frame needs no new string.
    // Each returns the characters written; the buffer must hold at least NumberTextCapacity.
    internal const int NumberTextCapacity = 32;

    internal static int WriteAltitude(int meters, Span<char> destination) => WriteMeasured(meters, " m", destination);

    internal static int WriteSpeed(int kilometersPerHour, Span<char> destination) => WriteMeasured(kilometersPerHour, " km/h", destination);

    internal static int WriteFuelPercent(int percent, Span<char> destination) => WriteNumber(percent, default, "%", destination);

    internal static int WriteCredits(int credits, Span<char> destination) => credits >= CreditsShortFrom
        ? DisplayNumber.WriteWhole(credits, destination)
        : WriteNumber(Math.Max(0, credits), "N0", "", destination);

    internal static int WriteCountdown(int number, Span<char> destination) => WriteNumber(number, default, "", destination);

    internal static string FormatFlightResult(float maximumAltitude, int reward, int total) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "MAX ALTITUDE: {0} m\nREWARD: +{1} COINS\nTOTAL: {2} COINS",
            DisplayNumber.Whole(maximumAltitude),
            reward,
            total);

    // Altitudes and speeds a flight never reaches (a runaway, a saturated value) go short, so they fit their panels.
    private static string Measured(int value) =>
        value >= DisplayNumber.ShortFrom ? DisplayNumber.Whole(value) : value.ToString(CultureInfo.InvariantCulture);

    private static int WriteMeasured(int value, ReadOnlySpan<char> suffix, Span<char> destination)
    {
        if (value < DisplayNumber.ShortFrom)
        {
            return WriteNumber(value, default, suffix, destination);
        }

        var written = DisplayNumber.WriteWhole(value, destination);
        suffix.CopyTo(destination[written..]);
        return written + suffix.Length;
    }

    private static int WriteNumber(int value, ReadOnlySpan<char> format, ReadOnlySpan<char> suffix, Span<char> destination)
    {
        if (!value.TryFormat(destination, out var written, format, CultureInfo.InvariantCulture) || !suffix.TryCopyTo(destination[written..]))
        {
            throw new ArgumentException("The buffer is too small for the number's text.", nameof(destination));
        }

        return written + suffix.Length;
    }

    private static int Saturate(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }

        if (value >= int.MaxValue)
        {
            return int.MaxValue;
        }

        return value <= int.MinValue ? int.MinValue : (int)value;
    }
}
