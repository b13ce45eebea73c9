using System.Globalization;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// Measured whole numbers (metres, km/h) as the screens show them. Below a million, which no flight reaches,
/// the number is written out in full with no separators. From a million on it is cut to three significant
/// digits and a short-scale suffix ("1.23M", "45.6B", "789T"), and from a thousand trillion on it reads
/// "999T+", so that any value a save or a runaway flight can hold (3.4e38 m) still fits its panel.
/// </summary>
public static class DisplayNumber
{
    /// <summary>The first value written in short form.</summary>
    public const double ShortFrom = 1_000_000d;

    /// <summary>Room enough for any number this writes.</summary>
    public const int Capacity = 16;

    private const double Beyond = 1e15;
    private const string BeyondText = "999T+";

    private static readonly (long Unit, char Suffix)[] units = [(1_000_000_000_000L, 'T'), (1_000_000_000L, 'B'), (1_000_000L, 'M')];

    /// <summary>floor(max(value, 0)) in the form above; not-a-number reads as 0.</summary>
    public static string Whole(double value)
    {
        Span<char> buffer = stackalloc char[Capacity];
        return new string(buffer[..WriteWhole(value, buffer)]);
    }

    /// <summary>The same text written into <paramref name="destination"/> (at least <see cref="Capacity"/> long); returns its length.</summary>
    public static int WriteWhole(double value, Span<char> destination)
    {
        var whole = value > 0d ? Math.Floor(value) : 0d;
        if (whole >= Beyond)
        {
            BeyondText.CopyTo(destination);
            return BeyondText.Length;
        }

        var number = (long)whole;
        if (whole < ShortFrom)
        {
            return Format(number, destination);
        }

        // Cut, not rounded, like every whole number the screens show: 1,999,999 m reads 1.99M, never 2.00M.
        var (unit, suffix) = Array.Find(units, u => number >= u.Unit);
        var leading = number / unit;
        var written = leading switch
        {
            < 10 => Format(leading, destination) + Fraction(number / (unit / 100) % 100, 2, destination[1..]),
            < 100 => Format(leading, destination) + Fraction(number / (unit / 10) % 10, 1, destination[2..]),
            _ => Format(leading, destination),
        };
        destination[written] = suffix;
        return written + 1;
    }

    private static int Fraction(long digits, int count, Span<char> destination)
    {
        destination[0] = '.';
        return 1 + (digits.TryFormat(destination[1..], out var written, count == 2 ? "00" : "0", CultureInfo.InvariantCulture) ? written : 0);
    }

    private static int Format(long value, Span<char> destination) =>
        value.TryFormat(destination, out var written, "0", CultureInfo.InvariantCulture)
            ? written
            : throw new ArgumentException("The buffer is too small for the number's text.", nameof(destination));
}
