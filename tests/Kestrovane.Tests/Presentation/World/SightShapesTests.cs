using System.Numerics;
using Kestrovane.Presentation;

namespace Kestrovane.Tests.Presentation.World;

public class SightShapesTests
{
    // A lobe of radii (2, 1, 1) at the origin, and a rock whose vertices span (40, 0, 40) to (42, 3, 41), three cells away.
    private static SightShapes Shapes()
    {
        var shapes = new SightShapes();
        shapes.AddEllipsoid(Vector3.Zero, new Vector3(2f, 1f, 1f));
        Vector3[] vertices = [new(7f, 7f, 7f), new(40f, 0f, 41f), new(42f, 3f, 40f), new(41f, 1f, 40.5f)];
        shapes.AddBox(vertices, first: 1);
        return shapes;
    }

    [Theory]
    [InlineData(-5f, 0f, 0f, 5f, 0f, 0f, true)] // through the lobe's centre
    [InlineData(-5f, 0f, 0f, -2.5f, 0f, 0f, false)] // stops short of it
    [InlineData(1.9f, 0.9f, -5f, 1.9f, 0.9f, 5f, false)] // inside its bounding box, outside the ellipsoid
    [InlineData(1.5f, 0.3f, -5f, 1.5f, 0.3f, 5f, true)] // near its rim, inside
    [InlineData(20f, 1f, 20f, 60f, 2f, 60f, true)] // a long line whose cells run through the rock's
    [InlineData(41f, 5f, 30f, 41f, 5f, 50f, false)] // level with the rock's top slab, above it
    [InlineData(41f, 1f, 30f, 41f, 1f, 50f, true)] // along z through it
    [InlineData(41f, 1f, 40.5f, 41f, 1f, 40.5f, true)] // a point inside
    [InlineData(7f, 7f, 7f, 7f, 7f, 7f, false)] // a vertex before the rock's first is not part of it
    public void ASegmentIsCutOnlyWhereItMeetsAVolume(float ax, float ay, float az, float bx, float by, float bz, bool cut)
    {
        var shapes = Shapes();
        Assert.Equal(cut, shapes.Cuts(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));
        Assert.Equal(cut, shapes.Cuts(new Vector3(bx, by, bz), new Vector3(ax, ay, az)));
    }

    [Fact]
    public void ClearedShapesCutNothingAndAnEmptyBoxAddsNone()
    {
        var shapes = Shapes();
        shapes.AddBox([Vector3.One], first: 1);
        Assert.Equal(2, shapes.Count);

        shapes.Clear();
        Assert.Equal(0, shapes.Count);
        Assert.False(shapes.Cuts(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f)));
        Assert.False(shapes.Cuts(new Vector3(41f, 1f, 30f), new Vector3(41f, 1f, 50f)));
    }
}
