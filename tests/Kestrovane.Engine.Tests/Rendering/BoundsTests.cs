/*
 * Checks the axis-aligned box type on plain values, with no host involved. Boxes are built from a
 * centre and a full size, so a size of 2 spans -1 to 1 on each axis. The tests cover growth,
 * closed containment and overlap where touching counts, and the enclosing box of a transformed
 * one.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Tests.Rendering;

public class BoundsTests
{
    [Fact]
    public void EncapsulateGrowsToTheUnionAndKeepsCentreAndExtentsConsistent()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2f));
        box.Encapsulate(new Vector3(3f, 0f, 0f));
        // This box spans y from -5 to -3. Joined with the x reach of 3 from the point before, the
        // union runs from (-1, -5, -1) to (3, 1, 1), which moves the centre to (1, -2, 0).
        box.Encapsulate(new Bounds(new Vector3(0f, -4f, 0f), new Vector3(2f)));

        Assert.Equal(new Vector3(-1f, -5f, -1f), box.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), box.Max);
        Assert.Equal(new Vector3(4f, 6f, 2f), box.Size);
        Assert.Equal(new Vector3(1f, -2f, 0f), box.Center);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]      // on the corner
    [InlineData(0.5f, -0.5f, 0f, true)]
    [InlineData(1.01f, 0f, 0f, false)]
    public void ContainsIncludesTheFaces(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, new Bounds(Vector3.Zero, new Vector3(2f)).Contains(new Vector3(x, y, z)));

    [Theory]
    [InlineData(2f, 0f, true)]    // touching faces
    [InlineData(1.5f, 1.5f, true)]
    [InlineData(2.01f, 0f, false)]
    [InlineData(0f, 2.5f, false)]
    public void IntersectsCountsTouching(float x, float y, bool expected)
    {
        var a = new Bounds(Vector3.Zero, new Vector3(2f));
        var b = new Bounds(new Vector3(x, y, 0f), new Vector3(2f));
        Assert.Equal(expected, a.Intersects(b));
        // Swapping the operands must not change the answer.
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void TransformedEnclosesTheRotatedScaledBox()
    {
        var local = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 1f));
        // Row-vector order: scale first, then rotate, then translate, so the offset of 10 is
        // neither scaled nor rotated.
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 10f, 0f);

        var world = local.Transformed(m);

        var corner = Vector3.Transform(local.Max, m);
        Assert.True(world.Contains(corner));
        Assert.Equal(Vector3.Transform(local.Center, m), world.Center);
        // The scaled half extents are 2 in x and 1 in z. Turned by 45° they give a width of 2 · (2
        // + 1) · cos 45°, about 4.243, which equals this expression.
        Assert.Equal(2f * 1.5f * MathF.Sqrt(2f), world.Size.X, 1e-4f);
        Assert.Equal(2f, world.Size.Y, 1e-4f);
    }
}
