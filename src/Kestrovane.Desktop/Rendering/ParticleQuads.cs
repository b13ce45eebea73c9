using System.Numerics;
using Kestrovane.Engine.Particles;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// Lays out one quad (four corners, colour per corner) per particle in world space: a camera-facing square of
/// the particle's size, or a quad as wide as the particle whose head sits on it and whose tail trails back
/// along its velocity by size × (length scale + speed × velocity scale), turned to face the camera.
/// </summary>
internal static class ParticleQuads
{
    /// <summary>Writes the quads of <paramref name="particles"/>; the spans hold at least four corners per particle. Returns the quads written.</summary>
    public static int Write(
        ReadOnlySpan<Particle> particles,
        ParticleRenderSettings settings,
        Vector3 eye,
        Vector3 right,
        Vector3 up,
        Span<Vector3> positions,
        Span<Color32> colors)
    {
        var stretch = settings.RenderMode == ParticleRenderMode.Stretch;
        var quads = 0;
        foreach (ref readonly var p in particles)
        {
            var half = p.Size * 0.5f;
            var speed = p.WorldVelocity.Length();
            if (stretch && speed > 1e-4f)
            {
                var axis = p.WorldVelocity / speed;
                var side = Vector3.Cross(axis, p.WorldPosition - eye);
                var sideLength = side.Length();
                if (sideLength > 1e-5f)
                {
                    var along = axis * (p.Size * (settings.LengthScale + speed * settings.VelocityScale) * 0.5f);
                    Quad(quads++, p.WorldPosition - along, side * (half / sideLength), along, p.Color, positions, colors);
                    continue;
                }
            }

            Quad(quads++, p.WorldPosition, right * half, up * half, p.Color, positions, colors);
        }

        return quads;
    }

    /// <summary>Corners centre ± a ± b, counter-clockwise from (−a, −b), so the sprite's v runs along b.</summary>
    private static void Quad(int quad, Vector3 centre, Vector3 a, Vector3 b, Color color, Span<Vector3> positions, Span<Color32> colors)
    {
        var v = quad * 4;
        positions[v] = centre - a - b;
        positions[v + 1] = centre + a - b;
        positions[v + 2] = centre + a + b;
        positions[v + 3] = centre - a + b;
        Color32 c = color;
        colors.Slice(v, 4).Fill(c);
    }
}
