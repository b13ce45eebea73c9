/*
 * Builds the mesh of the selected icon out of the filled primitives in the class. OnPopulateMesh
 * first sets the vertex builder and area through BeginBuild, then calls AddShape, which hands over
 * to one builder method per icon. Positions are fractions of the area with larger y nearer the
 * top, so icons stretch with the element. Call order is paint order, because later polygons cover
 * earlier ones.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Presentation.UI;

public sealed partial class HudVectorGraphic
{
    private static readonly Color FuelDropColor = new(0.04f, 0.09f, 0.08f, 1f);
    private static readonly Color CoinRimColor = new(0.70f, 0.36f, 0.035f, 1f);
    private static readonly Color CoinRingColor = new(1f, 0.86f, 0.36f, 1f);
    private static readonly Color CoinDollarColor = new(0.68f, 0.35f, 0.025f, 1f);

    /// <summary>Adds the parts of <see cref="Icon"/> in drawing order.</summary>
    internal void AddShape()
    {
        switch (icon)
        {
            case Shape.Panel:
                // The radius is in local units, not a fraction, so corners keep their size when
                // the panel stretches, until Rounded caps it at half the smaller side.
                Rounded(area, cornerRadius, Color);
                break;
            case Shape.Heart:
                AddHeart();
                break;
            case Shape.Planet:
                AddPlanet();
                break;
            case Shape.Fuel:
                AddFuel();
                break;
            case Shape.Coin:
                AddCoin();
                break;
            case Shape.Speedometer:
                AddSpeedometer();
                break;
            case Shape.Menu:
                AddMenu();
                break;
        }
    }

    private void AddHeart()
    {
        Span<Vector2> points = stackalloc Vector2[64];
        for (var i = 0; i < 64; i++)
        {
            var t = i * 360f / 64f * DegreesToRadians;
            var sin = MathF.Sin(t);
            var x = (16f * sin * sin * sin + 17f) / 34f;
            // The offsets and divisors fit the curve into 0 to 1: the tip (t = 180°) lands at 1/31
            // ≈ 0.03 and the notch (t = 0) at 23/31 ≈ 0.74. The points average to y = 18/31 ≈
            // 0.58, below the notch, so Polygon's fan does not fill it in.
            var y = (13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t) + 18f) / 31f;
            points[i] = Point(x, y);
        }

        Polygon(points, Color);
    }

    private void AddPlanet()
    {
        var tint = Color;
        Ellipse(0.49f, 0.53f, 0.27f, 0.29f, tint);
        Arc(0.5f, 0.5f, 0.48f, 0.18f, 0f, 360f, 0.06f, tint, -25f);
        Line(0.85f, 0.82f, 0.85f, 0.98f, 0.025f, tint);
        Line(0.77f, 0.90f, 0.93f, 0.90f, 0.025f, tint);
        Ellipse(0.16f, 0.22f, 0.025f, 0.025f, tint);
    }

    private void AddFuel()
    {
        var tint = Color;
        Rounded(Relative(0.19f, 0.06f, 0.64f, 0.72f), area.Width * 0.07f, tint);
        Line(0.27f, 0.79f, 0.36f, 0.93f, 0.065f, tint);
        Line(0.36f, 0.93f, 0.63f, 0.93f, 0.065f, tint);
        Line(0.63f, 0.93f, 0.70f, 0.79f, 0.065f, tint);
        Line(0.74f, 0.89f, 0.86f, 0.80f, 0.11f, tint);
        ReadOnlySpan<Vector2> drop =
        [
            Point(0.51f, 0.63f), Point(0.35f, 0.35f), Point(0.38f, 0.23f),
            Point(0.51f, 0.19f), Point(0.64f, 0.23f), Point(0.67f, 0.35f),
        ];
        // Drawn last, in a fixed dark colour, so the drop stays visible on the tinted body.
        Polygon(drop, FuelDropColor);
    }

    private void AddCoin()
    {
        Ellipse(0.5f, 0.5f, 0.47f, 0.47f, CoinRimColor);
        // Only the face follows the tint. Sitting 0.03 above the rim's centre, it leaves 0.07 of
        // rim showing below but 0.01 above.
        Ellipse(0.5f, 0.53f, 0.43f, 0.43f, Color);
        Arc(0.5f, 0.53f, 0.35f, 0.35f, 0f, 360f, 0.025f, CoinRingColor, 0f);
        Line(0.5f, 0.28f, 0.5f, 0.78f, 0.045f, CoinDollarColor);
        Arc(0.51f, 0.62f, 0.13f, 0.105f, 45f, 280f, 0.04f, CoinDollarColor, 0f);
        Arc(0.49f, 0.43f, 0.13f, 0.105f, -135f, 100f, 0.04f, CoinDollarColor, 0f);
    }

    private void AddSpeedometer()
    {
        var tint = Color;
        Arc(0.5f, 0.37f, 0.4f, 0.4f, 0f, 180f, 0.055f, tint, 0f);
        Line(0.20f, 0.39f, 0.28f, 0.42f, 0.035f, tint);
        Line(0.50f, 0.67f, 0.50f, 0.76f, 0.035f, tint);
        Line(0.75f, 0.51f, 0.82f, 0.56f, 0.035f, tint);
        // The needle is fixed artwork and shows no live speed; the hub drawn next covers its lower
        // end.
        Line(0.50f, 0.36f, 0.71f, 0.63f, 0.055f, tint);
        Ellipse(0.5f, 0.36f, 0.065f, 0.065f, tint);
    }

    private void AddMenu()
    {
        for (var i = 0; i < 3; i++)
        {
            // Bars start at 0.24, 0.46 and 0.68 of the height. The radius, 0.035, is just under
            // half of 0.075, giving nearly round ends.
            Rounded(Relative(0.23f, 0.24f + i * 0.22f, 0.54f, 0.075f), area.Height * 0.035f, Color);
        }
    }
}
