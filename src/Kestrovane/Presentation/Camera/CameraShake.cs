using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Presentation;

/// <summary>
/// The impact shake: a jolt of up to 0.12 units that dies away with the square of the share of its time
/// left. Its clock runs on the step it is given, so a paused frame (step 0) holds it.
/// </summary>
internal sealed class CameraShake
{
    /// <summary>Seconds left of the running shake; 0 when none runs.</summary>
    public float TimeRemaining { get; private set; }

    /// <summary>The running shake's starting amplitude in units (0 … 0.12).</summary>
    public float Amplitude { get; private set; }

    /// <summary>The running shake's length in seconds (0.01 … 0.5); 0 before the first.</summary>
    public float Duration { get; private set; }

    /// <summary>Starts a shake, replacing a running one; under reduced motion it runs its clock but moves nothing.</summary>
    public void Play(float amplitude, float duration, bool reducedMotion)
    {
        Amplitude = reducedMotion ? 0f : Maths.Clamp(amplitude, 0f, 0.12f);
        Duration = Maths.Clamp(duration, 0.01f, 0.5f);
        TimeRemaining = Duration;
    }

    /// <summary>Runs the clock by <paramref name="dt"/> seconds and returns this frame's offset (sideways, up) in units.</summary>
    public Vector2 Advance(float dt)
    {
        TimeRemaining = MathF.Max(0f, TimeRemaining - dt);
        var fraction = Duration > 0f ? TimeRemaining / Duration : 0f;
        var strength = Amplitude * fraction * fraction;
        return new Vector2(MathF.Sin(83f * TimeRemaining) * strength, MathF.Sin(107f * TimeRemaining) * strength);
    }
}
