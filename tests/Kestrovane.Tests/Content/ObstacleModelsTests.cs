/*
 * Checks for three obstacle models that the far mesh can replace the near one: the same bounding
 * box to within a thousandth, and at most half the indices in sub-mesh 0.
 */
using Kestrovane.Content;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Tests.Content;

public class ObstacleModelsTests
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so a fresh host exists before Build makes any
    /// mesh.
    /// </summary>
    public ObstacleModelsTests() => _ = new HeadlessHost();

    public static TheoryData<string> Models => ["balloon", "debris", "booster"];

    /// <summary>
    /// Any name but the first two builds the booster, so a name added to Models needs its own arm.
    /// </summary>
    private static Mesh Build(string model, bool far) => model switch
    {
        "balloon" => ObstacleModels.BuildWeatherBalloon(far),
        "debris" => ObstacleModels.BuildOrbitalDebris(far),
        _ => ObstacleModels.BuildSpentBooster(far),
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void TheFarMeshKeepsTheSilhouetteBoxWithAtMostHalfTheTriangles(string model)
    {
        var near = Build(model, far: false);
        var far = Build(model, far: true);

        // Same box, same pivot: the switch neither moves nor resizes the model.
        Assert.Equal(near.Bounds.Center.X, far.Bounds.Center.X, 1e-3f);
        Assert.Equal(near.Bounds.Center.Y, far.Bounds.Center.Y, 1e-3f);
        Assert.Equal(near.Bounds.Center.Z, far.Bounds.Center.Z, 1e-3f);
        Assert.Equal(near.Bounds.Size.X, far.Bounds.Size.X, 1e-3f);
        Assert.Equal(near.Bounds.Size.Y, far.Bounds.Size.Y, 1e-3f);
        Assert.Equal(near.Bounds.Size.Z, far.Bounds.Size.Z, 1e-3f);
        // Index counts stand in for triangles, three to each: a near mesh of 300 indices allows a
        // far one of 150, or 50 triangles.
        Assert.True(far.GetIndexCount(0) * 2 <= near.GetIndexCount(0), $"{model}: far {far.GetIndexCount(0) / 3} triangles, near {near.GetIndexCount(0) / 3}");
    }
}
