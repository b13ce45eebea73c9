using System.Runtime.CompilerServices;

namespace Kestrovane.Engine.Mathematics;

/// <summary>
/// Two-dimensional gradient noise in 0..1, 0.5 on every integer lattice point, smooth (quintic fade) and the
/// same on every machine. The terrain's shapes follow from the permutation table below: it is frozen, do not
/// regenerate it.
/// </summary>
public static class GradientNoise
{
    // A Fisher–Yates shuffle of 0..255 driven by splitmix32 from seed 0x4B3E5A17, written out once.
    private static readonly byte[] Permutation =
    [
        31, 65, 157, 198, 60, 42, 187, 184, 37, 118, 236, 74, 67, 215, 126, 255,
        108, 155, 35, 204, 203, 34, 47, 242, 3, 103, 192, 174, 25, 4, 64, 127,
        177, 224, 180, 16, 63, 125, 183, 231, 49, 113, 53, 166, 249, 221, 128, 147,
        28, 233, 210, 23, 149, 156, 243, 152, 120, 158, 172, 230, 111, 83, 148, 238,
        196, 29, 0, 115, 30, 57, 85, 206, 218, 131, 54, 88, 211, 109, 240, 92,
        197, 132, 122, 146, 237, 176, 48, 208, 59, 76, 121, 193, 241, 22, 205, 130,
        207, 185, 72, 153, 252, 235, 136, 165, 232, 8, 39, 100, 145, 40, 24, 114,
        175, 43, 170, 202, 14, 116, 110, 93, 181, 1, 228, 213, 32, 226, 141, 2,
        250, 169, 160, 186, 81, 5, 107, 248, 11, 194, 78, 98, 195, 26, 117, 80,
        225, 46, 38, 179, 151, 55, 134, 161, 41, 101, 253, 191, 69, 86, 82, 188,
        6, 246, 135, 200, 89, 21, 27, 95, 119, 105, 20, 139, 112, 212, 13, 178,
        142, 220, 182, 70, 168, 229, 96, 167, 7, 219, 239, 51, 19, 140, 61, 173,
        133, 199, 216, 144, 244, 45, 222, 245, 79, 50, 36, 56, 12, 68, 251, 143,
        138, 209, 154, 159, 97, 33, 91, 104, 227, 223, 52, 17, 217, 102, 44, 123,
        129, 77, 201, 10, 99, 234, 189, 75, 15, 106, 171, 71, 164, 137, 62, 162,
        190, 163, 66, 150, 58, 18, 9, 94, 84, 90, 124, 247, 87, 254, 73, 214,
    ];

    // Eight directions 45° apart, scaled by √2 so the raw sum spans −1..1 (the bound for unit gradients in
    // two dimensions is √2 / 2).
    private static readonly float[] GradientX = [1.41421356f, 1f, 0f, -1f, -1.41421356f, -1f, 0f, 1f];
    private static readonly float[] GradientY = [0f, 1f, 1.41421356f, 1f, 0f, -1f, -1.41421356f, -1f];

    // Generators call this a million times in a row at start-up: optimised from the first call, helpers inlined.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Sample(float x, float y)
    {
        var floorX = MathF.Floor(x);
        var floorY = MathF.Floor(y);
        var fx = x - floorX;
        var fy = y - floorY;
        // Wrapping the cell index into 0..255 keeps negative and huge coordinates on the table.
        var ix = (int)(long)floorX & 255;
        var iy = (int)(long)floorY & 255;
        var ix1 = (ix + 1) & 255;
        var iy1 = (iy + 1) & 255;

        var n00 = Dot(Hash(ix, iy), fx, fy);
        var n10 = Dot(Hash(ix1, iy), fx - 1f, fy);
        var n01 = Dot(Hash(ix, iy1), fx, fy - 1f);
        var n11 = Dot(Hash(ix1, iy1), fx - 1f, fy - 1f);

        var u = Fade(fx);
        var v = Fade(fy);
        var bottom = n00 + (n10 - n00) * u;
        var top = n01 + (n11 - n01) * u;
        var value = bottom + (top - bottom) * v;
        return Maths.Clamp01(0.5f + 0.5f * value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(int ix, int iy) => Permutation[(Permutation[ix] + iy) & 255] & 7;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Dot(int gradient, float dx, float dy) => GradientX[gradient] * dx + GradientY[gradient] * dy;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
}
