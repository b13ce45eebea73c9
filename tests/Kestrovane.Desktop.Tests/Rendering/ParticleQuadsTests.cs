/*
 * Emits one particle with fixed settings, has ParticleQuads.Write turn it into four corners, and
 * checks their extents, colours and bounds. The host's runtime is made current before the
 * GameObject is created. Nothing is drawn; the corners are read straight from the arrays.
 */
using System.Numerics;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Particles;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Desktop.Tests.Rendering;

/// <summary>The corners the particle pass draws, headless: one particle at the origin flying down at 2 units/s, seen from −z.</summary>
public class ParticleQuadsTests
{
    /// <summary>
    /// Ten units back on the z axis, so a quad facing the eye lies flat in the plane z = 0.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, 0f, -10f);

    [Theory]
    [InlineData(ParticleRenderMode.Billboard, 2f, -0.25f, 0.25f, -0.25f, 0.25f)]
    // Length 0.5 × (2 + 2 × 0.5) = 1.5, trailing up from the particle, opposite its flight.
    [InlineData(ParticleRenderMode.Stretch, 2f, -0.25f, 0.25f, 0f, 1.5f)]
    // Without speed a stretched particle falls back to a square.
    [InlineData(ParticleRenderMode.Stretch, 0f, -0.25f, 0.25f, -0.25f, 0.25f)]
    public void Quads_are_camera_facing_squares_or_trail_back_along_the_velocity(ParticleRenderMode mode, float speed, float minX, float maxX, float minY, float maxY)
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var system = new GameObject("quads").AddComponent<ParticleSystem>();
        // Clears whatever the system may already hold, so that the particle emitted by hand is the
        // only one.
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        // A quarter turn about x points the emission down, which is why the stretched quad extends
        // toward positive y.
        system.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        system.Main.MaxParticles = 1;
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.Main.StartSpeed = ParticleRange.Constant(speed);
        system.Main.StartSize = ParticleRange.Constant(0.5f);
        system.Main.StartColorA = system.Main.StartColorB = new Color(1f, 0.5f, 0f, 1f);
        // Without an emission shape the particle starts at the origin, which the expected extents
        // are measured from.
        system.Shape.Enabled = false;
        system.Renderer.RenderMode = mode;
        system.Renderer.LengthScale = 2f;
        system.Renderer.VelocityScale = 0.5f;
        system.Emit(1);

        // One quad takes four corners, so the arrays have room for exactly one particle.
        var positions = new Vector3[4];
        var colors = new Color32[4];
        var quads = ParticleQuads.Write(system.Particles, system.Renderer, Eye, Vector3.UnitX, Vector3.UnitY, positions, colors);

        Assert.Equal(1, quads);
        // Extents are compared rather than single corners, so the test does not depend on corner
        // order. A size of 0.5 reaches 0.25 to either side.
        Assert.Equal(minX, positions.Min(p => p.X), 4);
        Assert.Equal(maxX, positions.Max(p => p.X), 4);
        Assert.Equal(minY, positions.Min(p => p.Y), 4);
        Assert.Equal(maxY, positions.Max(p => p.Y), 4);
        Assert.All(positions, p => Assert.Equal(0f, p.Z, 4));
        Assert.All(colors, c => Assert.Equal(Color32.FromColor(new Color(1f, 0.5f, 0f, 1f)), c));
        Assert.True(system.Bounds.Contains(positions[2]) && system.Bounds.Contains(positions[0]), "the bounds hold the drawn quad");
    }
}
