using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Tests.Mathematics;

public class GradientNoiseTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(-100f, 250f)]
    [InlineData(255f, 256f)]
    public void Lattice_points_are_one_half(float x, float y) =>
        Assert.Equal(0.5f, GradientNoise.Sample(x, y), 1e-6f);

    // Terrain shapes depend on these exact numbers: a change to the table or the formula must show up here.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.41161165f)]
    [InlineData(1.25f, 3.75f, 0.46150747f)]
    [InlineData(-2.3f, 7.1f, 0.5948114f)]
    [InlineData(123.456f, -78.9f, 0.30462128f)]
    [InlineData(0.1f, 0.9f, 0.49120423f)]
    [InlineData(1000.5f, 2000.25f, 0.62342626f)]
    public void Pinned_samples_do_not_change(float x, float y, float expected) =>
        Assert.Equal(expected, GradientNoise.Sample(x, y), 1e-6f);

    [Fact]
    public void Values_stay_within_zero_to_one_and_use_the_range()
    {
        var min = 1f;
        var max = 0f;
        for (var i = 0; i < 300; i++)
        {
            for (var j = 0; j < 300; j++)
            {
                var value = GradientNoise.Sample(i * 0.137f - 20f, j * 0.113f - 20f);
                min = MathF.Min(min, value);
                max = MathF.Max(max, value);
            }
        }

        Assert.InRange(min, 0f, 0.15f);
        Assert.InRange(max, 0.85f, 1f);
    }

    [Theory]
    [InlineData(0.9995f, 0.3f, 1e-3f, 0f)] // across a cell edge in x
    [InlineData(4.2f, -1.0005f, 0f, 1e-3f)] // across a cell edge in y (negative side)
    [InlineData(-0.0005f, -0.0005f, 1e-3f, 1e-3f)] // across the origin diagonally
    [InlineData(255.9995f, 17.5f, 1e-3f, 0f)] // where the table wraps
    public void Neighbouring_samples_stay_close(float x, float y, float dx, float dy)
    {
        // Slide the pair sideways along the edge so many different gradients are crossed.
        var length = MathF.Sqrt(dx * dx + dy * dy);
        var sideX = -dy / length;
        var sideY = dx / length;
        for (var k = 0; k < 50; k++)
        {
            var px = x + sideX * k * 0.37f;
            var py = y + sideY * k * 0.37f;
            var jump = MathF.Abs(GradientNoise.Sample(px, py) - GradientNoise.Sample(px + dx, py + dy));
            Assert.True(jump < 0.01f, $"jump of {jump} near ({px}, {py})");
        }
    }
}
