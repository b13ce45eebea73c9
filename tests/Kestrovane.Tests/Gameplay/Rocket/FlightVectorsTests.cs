/*
 * Checks two vector helpers on plain values: normalising input that has no usable direction, and
 * numbering the corners of a box.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class FlightVectorsTests
{
    /// <summary>
    /// The second row has a direction but is too short to count, and NaN must not spread into the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.000005f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void A_vector_without_a_usable_direction_normalises_to_zero(float x, float y, float z) =>
        Assert.Equal(Vector3.Zero, FlightVectors.SafeNormalize(new Vector3(x, y, z)));

    [Fact]
    public void The_eight_corners_are_the_eight_distinct_vertices_of_the_box()
    {
        var box = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        var corners = Enumerable.Range(0, 8).Select(i => FlightVectors.Corner(box, i)).ToArray();

        // Three axes with two limits each allow only eight combinations, so eight distinct corners
        // that use nothing but those limits must be every vertex once.
        Assert.Equal(8, corners.Distinct().Count());
        Assert.All(corners, c =>
        {
            Assert.Contains(c.X, new[] { box.Min.X, box.Max.X });
            Assert.Contains(c.Y, new[] { box.Min.Y, box.Max.Y });
            Assert.Contains(c.Z, new[] { box.Min.Z, box.Max.Z });
        });
    }
}
