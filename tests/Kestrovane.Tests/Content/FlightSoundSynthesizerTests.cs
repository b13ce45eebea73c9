/*
 * Measures the synthesized clips as plain sample arrays, without playing them. Every clip is
 * checked for format, level and offset; the one-shots are then checked at their faded ends, and
 * the engine loop at the point where its end meets its start. A last test synthesizes again and
 * compares samples exactly. The theories pass clip names, which ClipNamed turns into clips.
 */
using Kestrovane.Audio;
using Kestrovane.Content;
using Kestrovane.Engine.Audio;

namespace Kestrovane.Tests.Content;

public class FlightSoundSynthesizerTests
{
    private static readonly FlightAudioClips clips = FlightSoundSynthesizer.Clips;

    public static TheoryData<string> ClipNames => ["engine", "liftoff", "impact", "fatal", "fuel", "coin", "click", "upgrade"];

    /// <summary>
    /// Leaves out the engine, which loops and so is checked at its seam instead of for fades.
    /// </summary>
    public static TheoryData<string> OneShotNames => ["liftoff", "impact", "fatal", "fuel", "coin", "click", "upgrade"];

    private static AudioClip ClipNamed(string name) => name switch
    {
        "engine" => clips.engine!,
        "liftoff" => clips.liftoff!,
        "impact" => clips.impact!,
        "fatal" => clips.fatal!,
        "fuel" => clips.fuel!,
        "coin" => clips.coin!,
        "click" => clips.click!,
        "upgrade" => clips.upgrade!,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipIsCleanAudibleAndBelowFullScale(string name)
    {
        var clip = ClipNamed(name);
        var samples = clip.Samples;
        Assert.Equal(name, clip.Name);
        Assert.Equal((1, 44_100), (clip.Channels, clip.Frequency));
        // One pass gathers the peak, the sum for the mean, and the sum of squares for the root
        // mean square.
        var peak = 0f;
        var sum = 0.0;
        var energy = 0.0;
        foreach (var sample in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
            sum += sample;
            energy += sample * sample;
        }

        // The lower limit catches a clip that was not brought up to level, the upper one a clip
        // too close to full scale at 1.
        Assert.InRange(peak, 0.85f, 0.9f);
        Assert.True(Math.Abs(sum / samples.Length) < 1e-4, $"{name} has a DC offset of {sum / samples.Length}");
        // Root mean square, not peak: one loud sample in a silent clip would pass the peak check
        // but fail here.
        Assert.True(Math.Sqrt(energy / samples.Length) > 0.02, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void OneShotsFadeInAndOutOverFiveMilliseconds(string name)
    {
        var samples = ClipNamed(name).Samples;
        // 0.005 × 44,100 is 220.5, cut to 220 samples.
        var fade = (int)(0.005f * 44_100);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);

        // Inside the fades the raised-cosine window bounds every sample: nothing jumps at either end.
        for (var i = 0; i < fade; i++)
        {
            // Rises from 0 at i = 0 to 0.5 at i = 110, where a sample may reach 0.45. The factor
            // 0.9 is the highest peak allowed above, and 1e-6 absorbs float rounding.
            var window = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fade);
            Assert.True(MathF.Abs(samples[i]) <= window * 0.9f + 1e-6f, $"{name} sample {i} is {samples[i]} inside the fade-in");
            // Mirrors the index, so i = 0 is the last sample and the same window bounds the
            // fade-out.
            Assert.True(MathF.Abs(samples[^(i + 1)]) <= window * 0.9f + 1e-6f, $"{name} sample {i} from the end is {samples[^(i + 1)]}");
        }
    }

    [Fact]
    public void TheEngineLoopHasNoClickAtItsSeam()
    {
        var samples = clips.engine!.Samples;
        Assert.Equal(FlightSoundSynthesizer.EngineLoopSeconds, clips.engine.Length, 4);
        var steps = new float[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++)
        {
            steps[i - 1] = MathF.Abs(samples[i] - samples[i - 1]);
        }

        // Sorting lets an index serve as a percentile: with 1000 steps, entry 900 is the 90 %
        // mark.
        Array.Sort(steps);
        // On repeat, the last sample is followed by the first, so this is the step heard at the
        // wrap.
        var seam = MathF.Abs(samples[0] - samples[^1]);

        // The seam must look like any ordinary step of the loop, not like the loudest ones.
        Assert.True(seam <= steps[(int)(steps.Length * 0.9)], $"seam step {seam} against a 90th-percentile step of {steps[(int)(steps.Length * 0.9)]}");

        // And the slope carries over: the second difference across the seam is ordinary too.
        var curve = MathF.Abs(samples[0] - 2f * samples[^1] + samples[^2]);
        // A second difference needs three neighbours, hence two entries fewer than samples.
        var curves = new float[samples.Length - 2];
        for (var i = 2; i < samples.Length; i++)
        {
            curves[i - 2] = MathF.Abs(samples[i] - 2f * samples[i - 1] + samples[i - 2]);
        }

        Array.Sort(curves);
        // A looser percentile than for the step: the curvature at the seam may be high, but not
        // among the top one percent.
        Assert.True(curve <= curves[(int)(curves.Length * 0.99)], $"seam curvature {curve}");
    }

    [Fact]
    public void SynthesisIsDeterministic()
    {
        // Compared sample by sample with no tolerance, so noise drawn from an unseeded random
        // source would fail here.
        var again = FlightSoundSynthesizer.CreateClips();
        Assert.True(clips.engine!.Samples.SequenceEqual(again.engine!.Samples));
        Assert.True(clips.fatal!.Samples.SequenceEqual(again.fatal!.Samples));
        Assert.True(clips.click!.Samples.SequenceEqual(again.click!.Samples));
        Assert.True(clips.upgrade!.Samples.SequenceEqual(again.upgrade!.Samples));
    }
}
