using Kestrovane.Engine.Rendering;

namespace Kestrovane.Presentation.UI;

/// <summary>Text colours that stay readable on a given background: at least 4.5 : 1 contrast where they can.</summary>
public static class ReadableInk
{
    public const float MinimumContrast = 4.5f;

    // Aimed a little above the minimum: translucent surfaces let a little of what lies below show through.
    private const float TargetContrast = MinimumContrast + 0.25f;

    /// <summary>The dark ink a light surface gets in place of white.</summary>
    public static readonly Color Dark = new(0.01f, 0.02f, 0.035f, 1f);

    /// <summary>White or <see cref="Dark"/>, whichever reads better on <paramref name="background"/>.</summary>
    public static Color On(Color background) =>
        Contrast(Color.White, background) >= Contrast(Dark, background) ? Color.White : Dark;

    /// <summary>
    /// <paramref name="color"/> itself when it reads on <paramref name="background"/>, else moved towards the
    /// better ink just far enough that it does: the hue stays recognisable.
    /// </summary>
    public static Color Lift(Color color, Color background)
    {
        if (Contrast(color, background) >= TargetContrast)
        {
            return color;
        }

        var ink = On(background);
        for (var step = 1; step <= 20; step++)
        {
            var lifted = Color.Lerp(color, ink, step / 20f);
            if (Contrast(lifted, background) >= TargetContrast)
            {
                return lifted;
            }
        }

        return ink;
    }

    /// <summary>The colour a translucent <paramref name="top"/> shows over an opaque <paramref name="below"/>.</summary>
    public static Color Over(Color top, Color below) =>
        new(top.R * top.A + below.R * (1f - top.A), top.G * top.A + below.G * (1f - top.A), top.B * top.A + below.B * (1f - top.A), 1f);

    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float channel) =>
        channel <= 0.03928f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
