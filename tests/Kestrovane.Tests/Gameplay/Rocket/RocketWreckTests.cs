using System.Numerics;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class RocketWreckTests
{
    [Theory]
    // Leaning decides first: it falls the way it leans (a lean toward +x falls toward −x, a positive turn).
    [InlineData(0.3f, 1f, 1f, 0.9f, -1f)]
    [InlineData(-0.3f, -1f, -1f, 0.1f, 1f)]
    // Upright, it keeps turning the way it spins.
    [InlineData(0.04f, 0.5f, 1f, 0.9f, 1f)]
    [InlineData(0f, -0.5f, -1f, 0.1f, -1f)]
    // Neither leaning nor spinning, it falls against its drift.
    [InlineData(0f, 0.1f, 0.5f, 0.9f, -1f)]
    [InlineData(0f, 0f, -0.5f, 0.1f, 1f)]
    // Standing still, the draw decides.
    [InlineData(0f, 0f, 0.05f, 0.49f, -1f)]
    [InlineData(0f, 0f, 0f, 0.5f, 1f)]
    public void A_wreck_tips_the_way_it_leans_else_spins_else_against_its_drift_else_at_random(
        float upX, float spinZ, float velocityX, float random, float expected)
    {
        var up = Vector3.Normalize(new Vector3(upX, 1f, 0f));
        Assert.Equal(expected, RocketWreck.ChooseTipDirection(up, spinZ, velocityX, random));
    }
}
