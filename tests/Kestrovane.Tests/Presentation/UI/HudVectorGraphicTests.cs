/*
 * Checks the geometry that the HUD's vector icons generate: vertex and triangle counts, clamped
 * radii, stroke widths, arc segments and finite positions. Most tests create a graphic, set its
 * shape or size, call UpdateMesh and inspect the resulting mesh. The tests for strokes and arcs
 * instead call BeginBuild with their own vertex helper and rectangle, then draw single primitives
 * into it. BeginBuild must come first, since it supplies the target and the rectangle that the
 * fractional coordinates refer to.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Rect = Kestrovane.Engine.UI.Rect;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Tests.Presentation.UI;

public class HudVectorGraphicTests
{
    /// <summary>
    /// The host is created before the game object. The mesh isn't built here: callers can still
    /// change properties and then call UpdateMesh.
    /// </summary>
    private static HudVectorGraphic MakeGraphic(HudVectorGraphic.Shape shape, float width = 100, float height = 100)
    {
        _ = new HeadlessHost();
        var gameObject = new GameObject("Shape");
        var rect = gameObject.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(width, height);
        var graphic = gameObject.AddComponent<HudVectorGraphic>();
        graphic.Icon = shape;
        return graphic;
    }

    /// <summary>
    /// The sums follow from two building blocks. A filled outline of n points is a fan with a
    /// centre, so n + 1 vertices and n triangles: a panel has 36 points, an ellipse 40. A stroke
    /// segment is a quad with a centre, so 5 vertices and 4 triangles. Arcs take one segment per
    /// started 8 degrees: 180 / 8 = 22.5 gives 23.
    /// </summary>
    [Theory]
    [InlineData(HudVectorGraphic.Shape.Panel, 37, 36)]
    [InlineData(HudVectorGraphic.Shape.Heart, 65, 64)]
    [InlineData(HudVectorGraphic.Shape.Menu, 3 * 37, 3 * 36)]
    [InlineData(HudVectorGraphic.Shape.Fuel, 37 + 4 * 5 + 7, 36 + 4 * 4 + 6)]
    // Ellipse, a 45-segment ring, two sparkle lines, a dot.
    [InlineData(HudVectorGraphic.Shape.Planet, 41 + 45 * 5 + 2 * 5 + 41, 40 + 45 * 4 + 2 * 4 + 40)]
    // Rim, face, 45-segment ring, bar, two 235° curves of 30 segments each.
    [InlineData(HudVectorGraphic.Shape.Coin, 41 + 41 + 45 * 5 + 5 + 2 * 30 * 5, 40 + 40 + 45 * 4 + 4 + 2 * 30 * 4)]
    // A 23-segment half dial, three ticks, the needle, the hub.
    [InlineData(HudVectorGraphic.Shape.Speedometer, 23 * 5 + 3 * 5 + 5 + 41, 23 * 4 + 3 * 4 + 4 + 40)]
    public void ShapesHaveTheirVertexAndTriangleCounts(HudVectorGraphic.Shape shape, int vertices, int triangles)
    {
        var graphic = MakeGraphic(shape, 112, 112);
        graphic.UpdateMesh();
        Assert.Equal(vertices, graphic.Mesh.CurrentVertCount);
        Assert.Equal(triangles, graphic.Mesh.TriangleCount);
        // An index beyond the last vertex would point outside the mesh, which the counts alone
        // can't reveal.
        foreach (var index in graphic.Mesh.Indices)
        {
            Assert.InRange(index, 0, vertices - 1);
        }
    }

    [Fact]
    public void PolygonFanClosesOnItselfAndUsesTheTint()
    {
        var graphic = MakeGraphic(HudVectorGraphic.Shape.Panel, 200, 100);
        graphic.Color = new Color(1f, 0.73f, 0.035f, 1f);
        graphic.UpdateMesh();
        var indices = graphic.Mesh.Indices;
        Assert.Equal([0, 1, 2], indices[..3].ToArray());
        // The last triangle joins point 36 back to point 1; without it the panel would have a gap.
        Assert.Equal([0, 36, 1], indices[^3..].ToArray());
        var vertices = graphic.Mesh.Vertices;
        Assert.True(vertices[0].Position.Length() < 1e-4f);
        // Channels are rounded to bytes: 0.73 × 255 = 186.15 gives 186, and 0.035 × 255 = 8.9
        // gives 9.
        Assert.All(vertices.ToArray(), v => Assert.Equal(new Color32(255, 186, 9, 255), v.Color));
        Assert.All(vertices.ToArray(), v => Assert.Equal(Vector2.Zero, v.Uv0));
    }

    /// <summary>
    /// Half of the smaller side is 20, so a radius of 100 becomes 20 and the corner arc starts at y
    /// = 0. A radius of 18 fits and starts at 2. Zero and negative radii both give square corners.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f, 0f)]
    [InlineData(18f, 18f, 2f)]
    [InlineData(0f, 0f, 20f)]
    [InlineData(-5f, 0f, 20f)]
    public void PanelRadiusIsClampedToHalfTheSmallerSide(float cornerRadius, float expectedRadius, float expectedCornerY)
    {
        // 200 × 40 centred: x −100..100, y −20..20. Point 1 is (x-max, y-max − r); point 9 is (x-max − r, y-max).
        var graphic = MakeGraphic(HudVectorGraphic.Shape.Panel, 200, 40);
        graphic.CornerRadius = cornerRadius;
        graphic.UpdateMesh();
        var vertices = graphic.Mesh.Vertices;
        Assert.Equal(100f, vertices[1].Position.X, 4);
        Assert.Equal(expectedCornerY, vertices[1].Position.Y, 4);
        Assert.Equal(100f - expectedRadius, vertices[9].Position.X, 4);
        Assert.Equal(20f, vertices[9].Position.Y, 4);
    }

    [Fact]
    public void StrokesFollowTheSmallerSide()
    {
        var graphic = MakeGraphic(HudVectorGraphic.Shape.Panel, 400, 100);
        var builder = new VertexHelper();
        // Opens the build by hand, so single lines can be drawn without the icon's own shape
        // around them.
        graphic.BeginBuild(builder, new Rect(0, 0, 400, 100));
        graphic.Line(0.1f, 0.5f, 0.9f, 0.5f, 0.1f, Color.White);
        graphic.Line(0.5f, 0.1f, 0.5f, 0.9f, 0.1f, Color.White);
        var v = builder.Vertices;
        // Vertices of each quad: centre, p1 − n, p1 + n, p2 + n, p2 − n.
        Assert.Equal(10f, Vector3.Distance(v[1].Position, v[2].Position), 4);
        // The second line's quad starts at vertex 5, so its first edge lies between 6 and 7. Both
        // widths are 0.1 × 100 = 10, even though the horizontal line runs along the 400 side.
        Assert.Equal(10f, Vector3.Distance(v[6].Position, v[7].Position), 4);
    }

    [Fact]
    public void ArcsSegmentEveryEightDegreesAndEqualEndsAddNothing()
    {
        var graphic = MakeGraphic(HudVectorGraphic.Shape.Panel);
        var builder = new VertexHelper();
        graphic.BeginBuild(builder, new Rect(0, 0, 100, 100));
        graphic.Arc(0.5f, 0.5f, 0.4f, 0.4f, 0f, 360f, 0.05f, Color.White, 0f);
        Assert.Equal(45 * 5, builder.CurrentVertCount);

        builder.Clear();
        // Equal angles, a NaN angle and a line of zero length have no direction to draw in, so
        // they must be skipped and leave the helper empty.
        graphic.Arc(0.5f, 0.5f, 0.4f, 0.4f, 30f, 30f, 0.05f, Color.White, 0f);
        graphic.Arc(0.5f, 0.5f, 0.4f, 0.4f, 0f, float.NaN, 0.05f, Color.White, 0f);
        graphic.Line(0.3f, 0.3f, 0.3f, 0.3f, 0.05f, Color.White);
        Assert.Equal(0, builder.CurrentVertCount);

        // An arc sweeping backwards draws as many segments as forwards.
        graphic.Arc(0.5f, 0.5f, 0.4f, 0.4f, 100f, -135f, 0.05f, Color.White, 0f);
        // The sweep from 100 to -135 is 235 degrees, and 235 / 8 = 29.4 rounds up to 30 segments.
        Assert.Equal(30 * 5, builder.CurrentVertCount);

        // Rotation turns the ellipse about its centre: a flat ring rotated 90° stands up.
        builder.Clear();
        graphic.Arc(0.5f, 0.5f, 0.4f, 0.1f, 0f, 8f, 0.01f, Color.White, 90f);
        // Vertices 1 and 2 lie on either side of the stroke, so their midpoint is the arc's start.
        // Unrotated it would be at (90, 50); the quarter turn moves it to (50, 90).
        var start = (builder.Vertices[1].Position + builder.Vertices[2].Position) / 2f;
        Assert.Equal(50f, start.X, 3);
        Assert.Equal(90f, start.Y, 3);
    }

    /// <summary>
    /// Besides normal and very flat sizes, the rows cover rectangles with no area and a negative
    /// width, where dividing by a side or normalising a zero vector would give NaN.
    /// </summary>
    [Theory]
    [InlineData(112f, 112f)]
    [InlineData(400f, 20f)]
    [InlineData(0f, 0f)]
    [InlineData(0f, 50f)]
    [InlineData(-30f, 10f)]
    public void NoShapeProducesNaN(float width, float height)
    {
        foreach (var shape in Enum.GetValues<HudVectorGraphic.Shape>())
        {
            var graphic = MakeGraphic(shape, width, height);
            // A huge radius forces the clamp to work at each size. The check below also rejects
            // infinity.
            graphic.CornerRadius = 1e6f;
            graphic.UpdateMesh();
            foreach (var vertex in graphic.Mesh.Vertices)
            {
                Assert.True(float.IsFinite(vertex.Position.X) && float.IsFinite(vertex.Position.Y) && float.IsFinite(vertex.Position.Z), $"{shape} at {width}×{height}");
            }
        }
    }

    [Fact]
    public void ChangingShapeRadiusOrRectangleRebuilds()
    {
        var graphic = MakeGraphic(HudVectorGraphic.Shape.Panel);
        Assert.True(graphic.UpdateMesh());
        // UpdateMesh returns whether it rebuilt, so a second call without a change gives false.
        Assert.False(graphic.UpdateMesh());
        // Assigning the values already in place, including the radius of 18, must not trigger a
        // rebuild.
        graphic.Icon = HudVectorGraphic.Shape.Panel;
        graphic.CornerRadius = 18f;
        Assert.False(graphic.UpdateMesh());
        graphic.Icon = HudVectorGraphic.Shape.Heart;
        Assert.True(graphic.UpdateMesh());
        Assert.Equal(65, graphic.Mesh.CurrentVertCount);
        graphic.RectTransform.SizeDelta = new Vector2(50, 60);
        Assert.True(graphic.UpdateMesh());
        var vertices = graphic.Mesh.Vertices;
        // At a width of 50 the points must lie within 25 of the centre, which shows that the
        // rebuild used the new rectangle.
        Assert.All(vertices.ToArray(), v => Assert.InRange(v.Position.X, -25.001f, 25.001f));
    }
}
