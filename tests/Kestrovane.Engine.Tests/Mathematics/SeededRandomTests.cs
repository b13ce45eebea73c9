/*
 * Tests the seeded generator at three levels: the raw word sequence, the repeatability that seeds
 * give, and the range and spread of the numbers and points derived from the words. Each draw
 * advances the generator's state, so the order of calls decides what every later draw returns. The
 * statistical checks use fixed seeds, which makes their outcome the same on every run.
 */
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Tests.Mathematics;

public class SeededRandomTests
{
    [Fact]
    public void First_words_match_reference_xoshiro128_starstar_seeded_by_splitmix64()
    {
        var random = new SeededRandom(12345);
        // Exact words, so a change to the seed expansion or to the step function shows up here
        // even if the output still looks random.
        uint[] expected = [2314518269u, 2498321016u, 2055377852u, 4042509560u];
        Assert.Equal(expected, Enumerable.Range(0, 4).Select(_ => random.NextUInt()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void Same_seed_gives_the_same_sequence_and_neighbouring_seeds_differ(int seed)
    {
        var a = new SeededRandom(seed);
        var b = new SeededRandom(seed);
        // Unchecked lets the neighbour wrap at the top of the int range instead of throwing.
        var other = new SeededRandom(unchecked(seed + 1));
        var first = Enumerable.Range(0, 64).Select(_ => a.NextDouble()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 64).Select(_ => b.NextDouble()));
        Assert.NotEqual(first, Enumerable.Range(0, 64).Select(_ => other.NextDouble()));
        Assert.True(first.Distinct().Count() > 60);
    }

    [Fact]
    public void InitState_restarts_the_sequence()
    {
        var random = new SeededRandom(99);
        // ToArray makes the eight draws happen now. Left lazy, the query would run only at the
        // comparison, after the restart.
        var first = Enumerable.Range(0, 8).Select(_ => random.Value).ToArray();
        random.InitState(99);
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => random.Value));
    }

    [Fact]
    public void Uniform_draws_stay_in_range_and_average_out()
    {
        var random = new SeededRandom(2024);
        double sumValue = 0;
        double sumDouble = 0;
        const int count = 20000;
        for (var i = 0; i < count; i++)
        {
            var value = random.Value;
            var unit = random.NextDouble();
            var ranged = random.Range(-3f, 5f);
            // Value may reach 1 itself, while NextDouble below must stay under it.
            Assert.InRange(value, 0f, 1f);
            Assert.InRange(unit, 0.0, 0.9999999999);
            Assert.InRange(ranged, -3f, 5f);
            sumValue += value;
            sumDouble += unit;
        }

        // The mean of 20000 uniform draws has a standard error of about 0.002, so a band of 0.01
        // either way is nearly five of them.
        Assert.InRange(sumValue / count, 0.49, 0.51);
        Assert.InRange(sumDouble / count, 0.49, 0.51);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Integer_range_excludes_the_upper_end_and_reaches_every_value(int min, int maxExclusive)
    {
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(min, maxExclusive);
            // The largest value allowed is maxExclusive - 1, so the range 10 to 11 can only give
            // 10.
            Assert.InRange(value, min, maxExclusive - 1);
            seen.Add(value);
        }

        // The widest row has ten values, so 2000 draws practically cannot miss one. The cast to
        // long keeps the subtraction from overflowing for wide ranges.
        Assert.Equal((long)maxExclusive - min, seen.Count);
    }

    /// <summary>
    /// Equal and reversed bounds both count as empty: Range(9, 2) gives 9 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 2)]
    public void Empty_integer_range_returns_the_minimum(int min, int maxExclusive) =>
        Assert.Equal(min, new SeededRandom(1).Range(min, maxExclusive));

    [Fact]
    public void Full_integer_range_and_Next_do_not_overflow()
    {
        var random = new SeededRandom(3);
        var negatives = 0;
        for (var i = 0; i < 1000; i++)
        {
            // This span is 2^32 - 1 values, too wide for an int. A width computed in int would
            // wrap to -1.
            if (random.Range(int.MinValue, int.MaxValue) < 0)
            {
                negatives++;
            }

            Assert.InRange(random.Next(6), 0, 5);
        }

        // About half the values are negative, so roughly 500 of 1000 are expected.
        Assert.InRange(negatives, 400, 600);
        Assert.Equal(0, random.Next(0));
    }

    [Fact]
    public void Geometric_draws_respect_their_shapes()
    {
        var random = new SeededRandom(55);
        var outsideHalf = 0;
        for (var i = 0; i < 5000; i++)
        {
            var disc = random.InsideUnitCircle;
            var ball = random.InsideUnitSphere;
            var direction = random.OnUnitSphere;
            Assert.InRange(disc.Length(), 0f, 1.0001f);
            Assert.InRange(ball.Length(), 0f, 1.0001f);
            Assert.Equal(1f, direction.Length(), 1e-4f);
            // Counts the outer ring to test the spread: a radius drawn uniformly would put only
            // half of the points there, crowding the centre.
            if (disc.Length() > 0.5f)
            {
                outsideHalf++;
            }
        }

        // Uniform over area: three quarters of the disc lies outside radius one half.
        Assert.InRange(outsideHalf / 5000.0, 0.72, 0.78);
    }
}
