/*
 * Pins down how a seed turns into obstacles, both in altitude chunks made of groups and in a grid
 * of sectors. Several tests replay the layout's random draws with a Sequence of their own, seeded
 * by the same formula, so the number and order of Next calls are part of what is fixed here. The
 * layout caches the chunks and sectors it generates, and sector ids follow that cache, so some
 * tests depend on the order of their requests. Settings supplies the shared starting
 * configuration.
 */
using System.Numerics;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Obstacles;

public sealed class ObstacleFieldLayoutTests
{
    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public ObstacleFieldLayoutTests() => TestRuntime.Ensure();

    /// <summary>
    /// Names three models, since a fresh settings object has only empty slots. The callback runs
    /// afterwards and may replace them, as OneType does.
    /// </summary>
    private static FlightEncounterSettings Settings(Action<FlightEncounterSettings>? configure = null)
    {
        var settings = new FlightEncounterSettings { models = ["A", "B", "C"] };
        configure?.Invoke(settings);
        return settings;
    }

    [Fact]
    public void The_sequence_is_a_logical_xorshift_with_24_bit_outputs_and_a_fixed_start_for_seed_zero()
    {
        // Xorshift maps state zero to zero for ever, so seed zero starts from a fixed non-zero
        // state instead; the second sequence, seeded with that state, must give the same first
        // number.
        var zero = new ObstacleFieldLayout.Sequence(0u);
        var same = new ObstacleFieldLayout.Sequence(0xA341316Cu);
        // All bits set makes the step easy to trace: shifting left by 13 leaves 0x1FFF, right by
        // 17 adds nothing, and left by 5 gives 0x3E01F. The output is the top 24 bits, 0x3E0,
        // divided by 2 to the 24th.
        var ones = new ObstacleFieldLayout.Sequence(0xFFFFFFFFu);

        Assert.Equal([0.15995073318481445f, 0.2729411721229553f, 0.9598373174667358f], new[] { zero.Next(), zero.Next(), zero.Next() });
        Assert.Equal(0.15995073318481445f, same.Next());
        // Arithmetic shifts would smear the top bit of this state: logical shifts give 0x3e01f.
        Assert.Equal(0x3e01f >> 8, (int)(ones.Next() * 16777216f));
        Assert.Equal(0x3e01fu, ones.State);
    }

    [Fact]
    public void One_seed_gives_the_same_chunks_and_sectors_whatever_order_they_are_asked_in()
    {
        var settings = Settings(s => s.fieldChunkMeters = 250f);
        var forward = new ObstacleFieldLayout(-123456789, settings);
        var backward = new ObstacleFieldLayout(-123456789, settings);
        var chunks = Enumerable.Range(0, forward.ChunkCount).ToArray();

        var a = chunks.Select(forward.GetChunk).ToArray();
        // Asks from the last chunk down, then reverses the results so that equal indexes line up
        // with the forward run.
        var b = chunks.Reverse().Select(backward.GetChunk).Reverse().ToArray();

        // Without a fair number of entries the comparisons below could pass on empty chunks.
        Assert.True(a.SelectMany(c => c).Count() > 100);
        for (var i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i].Select(Describe), b[i].Select(Describe));
            // Within one layout a repeated request returns the cached object itself; across
            // layouts only the values can agree, hence Describe.
            Assert.Same(a[i], forward.GetChunk(i));
        }

        var entry = a.SelectMany(c => c).First();
        Assert.Equal(entry.Chunk, (int)MathF.Floor(entry.Altitude / settings.fieldChunkMeters));
    }

    [Fact]
    public void Chunks_outside_the_field_are_empty_and_not_cached()
    {
        var layout = new ObstacleFieldLayout(7, Settings());

        Assert.Equal(100, layout.ChunkCount);
        Assert.Empty(layout.GetChunk(-1));
        Assert.Empty(layout.GetChunk(layout.ChunkCount));
        // Requests outside the field must not fill the cache, so the count rises only with the
        // valid chunk 3.
        Assert.Equal(0, layout.GeneratedChunkCount);
        layout.GetChunk(3);
        Assert.Equal(1, layout.GeneratedChunkCount);
    }

    [Fact]
    public void Group_members_draw_type_lane_motion_phase_roll_scale_and_depth_in_that_order()
    {
        const int seed = 99;
        var settings = Settings();
        var layout = new ObstacleFieldLayout(seed, settings);
        for (var index = 0; index < 60; index++)
        {
            var members = layout.GetGroup(index);
            // Each group has its own sequence, derived from the seed and index + 1, so groups can
            // be generated in any order. The multiplication is meant to wrap on overflow.
            var q = new ObstacleFieldLayout.Sequence(unchecked((uint)(seed ^ ((index + 1) * (int)0x9E3779B9))));
            // Two numbers belong to the group as a whole and are drawn before its first member.
            q.Next();
            q.Next();
            foreach (var member in members)
            {
                // Seven draws make up a member; phase is the fourth, roll the fifth and depth the
                // seventh. One draw more, fewer or out of place puts the rest of the group out of
                // step.
                q.Next();
                q.Next();
                q.Next();
                Assert.Equal(q.Next() * 2f * MathF.PI, member.Phase);
                Assert.Equal(-8f + 16f * q.Next(), member.Roll);
                q.Next();
                Assert.Equal(q.Next(), member.Depth);
            }
        }
    }

    [Fact]
    public void A_member_with_no_type_possible_draws_nothing_and_the_next_member_takes_its_numbers()
    {
        static FlightEncounterSettings OneType(float lowest) => Settings(s =>
        {
            s.models = ["A"];
            s.altitudeRanges = [new Vector2(lowest, 25000f)];
        });

        var full = new ObstacleFieldLayout(5, OneType(0f));
        // Looks for a group of exactly two members with the lower one first, so that a band edge
        // can be placed between them.
        var index = Enumerable.Range(0, 400).First(i => full.GetGroup(i) is [var low, var high] && low.Altitude < high.Altitude);
        var all = full.GetGroup(index);

        // The band starts between the two members: the lower one is skipped.
        var clipped = new ObstacleFieldLayout(5, OneType((all[0].Altitude + all[1].Altitude) * 0.5f)).GetGroup(index);

        var member = Assert.Single(clipped);
        // The id is four times the group index plus the member's place, and a skipped member keeps
        // its place: in group 10 the survivor would be 41, not 40.
        Assert.Equal(index * 4 + 1, member.Id);
        Assert.Equal(all[1].Altitude, member.Altitude);
        // The skipped member used no numbers, so the survivor gets the phase, roll and depth that
        // the first member had in the full band.
        Assert.Equal((all[0].Phase, all[0].Roll, all[0].Depth), (member.Phase, member.Roll, member.Depth));
    }

    [Fact]
    public void The_safe_lane_stays_central_near_the_ground_and_meanders_by_the_seed_above()
    {
        var layout = new ObstacleFieldLayout(512, Settings());

        Assert.Equal(0.5f, layout.SafeLane(50f));
        Assert.Equal(0.5f, layout.SafeLane(-20f));
        // The lane swings by at most 0.23 around the centre, so it stays between 0.27 and 0.73.
        // Seed 512 of 1024 shifts the wave by half a turn, which gives about 0.425 at 3000 m.
        var expected = 0.5f + 0.23f * MathF.Sin(3000f / 330f + 512 * 2f * MathF.PI / 1024f);
        Assert.Equal(expected, layout.SafeLane(3000f), 5);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(-1, 2)]
    [InlineData(-3, 3)]
    [InlineData(int.MinValue, 2)]
    public void Sectors_are_occupied_on_stripes_with_the_seed_read_unsigned(int seed, int period)
    {
        var layout = new ObstacleFieldLayout(seed, Settings());
        var altitude = period == 3 ? 2500f : 5000f;
        // Reading the seed as unsigned matters for negative ones: -3 becomes 4294967293, which
        // leaves 1 when divided by 3, while signed division would leave 0.
        var u = (int)(unchecked((uint)seed) % (uint)period);
        for (var x = -7; x <= 7; x++)
        {
            for (var y = -7; y <= 7; y++)
            {
                // The second remainder lifts negative sums into range: for x = y = -7, seed 0 and
                // period 3, -14 % 3 is -2, plus 3 is 1, so the sector is occupied.
                var expected = (((x + y + u) % period) + period) % period == 1;
                Assert.Equal(expected, layout.Occupied(x, y, altitude));
            }
        }

        Assert.False(layout.Occupied(0, 1, 1990f));
        Assert.False(layout.Occupied(0, 1, 25001f));
    }

    [Fact]
    public void In_the_intro_band_sector_0_1_is_occupied_exactly_when_the_seed_is_a_multiple_of_three()
    {
        // For sector 0, 1 the stripe rule reduces to a seed remainder of 0. Seed -3 is expected to
        // be free, since its unsigned value is no multiple of three.
        foreach (var seed in new[] { 0, 3, 4, 5, -3, -2, 300, 301 })
        {
            var multiple = unchecked((uint)seed) % 3u == 0u;
            Assert.Equal(multiple, new ObstacleFieldLayout(seed, Settings()).Occupied(0, 1, 2500f));
        }
    }

    [Fact]
    public void Sector_anchors_carry_the_per_run_grid_shift_and_the_sectors_own_jitter()
    {
        var settings = Settings();
        var origin = new Vector3(3f, -2f, 1f);
        const int seed = -77;
        var layout = new ObstacleFieldLayout(seed, settings);
        foreach (var (x, y) in new[] { (0, 0), (-4, 9), (5, -3) })
        {
            var a = new ObstacleFieldLayout.Sequence(unchecked((uint)(seed ^ (x * 73856093) ^ (y * 19349663))));
            // This sequence depends on the seed alone, so all sectors of a run share one grid
            // shift, while the one above also mixes in x and y for the jitter.
            var g = new ObstacleFieldLayout.Sequence(unchecked((uint)seed ^ 0xB5297A4Du));
            var (a1, a2, g1, g2) = (a.Next(), a.Next(), g.Next(), g.Next());
            // If all four draws were 0.5, shift and jitter would cancel out: sector 5, -3 would
            // lie at 21, -13.2 from the origin, that is at 24, -15.2, 1.
            var expected = origin + new Vector3(
                4.2f * x - 0.7f + 1.4f * g1 - 0.15f + 0.3f * a1,
                4.8f * y + 1.2f - 0.65f + 1.3f * g2 - 0.25f + 0.5f * a2,
                0f);
            Assert.Equal(expected, layout.SectorAnchor(x, y, origin));
        }
    }

    [Fact]
    public void A_column_never_holds_one_type_three_times_in_a_row_while_another_is_possible()
    {
        // Ratio 1: rows are 4.8 m apart, so a column climbs through the whole band quickly.
        var settings = Settings(s => s.altitudeRanges = [new Vector2(0f, 25000f), new Vector2(0f, 25000f), new Vector2(0f, 25000f)]);
        // At 50 to 1 type 0 would fill long runs by chance alone, so only the rule against three
        // in a row can break them. Type 2, with weight zero, is never the alternative.
        settings.spawnWeights = [50f, 1f, 0f];
        foreach (var seed in new[] { 1, -9, 12345 })
        {
            var layout = new ObstacleFieldLayout(seed, settings);
            for (var x = -3; x <= 3; x++)
            {
                var types = new List<int>();
                for (var y = 0; y < 900; y++)
                {
                    // Unoccupied sectors give null and are left out, so a row of three means three
                    // successive obstacles and not three neighbouring sectors.
                    if (layout.GetSector(x, y, Vector3.Zero) is { } entry)
                    {
                        Assert.True(entry.Spatial);
                        Assert.Equal(new IntVector2(x, y), entry.Sector);
                        types.Add(entry.Type);
                    }
                }

                Assert.True(types.Count > 100);
                for (var i = 2; i < types.Count; i++)
                {
                    Assert.False(types[i] == types[i - 1] && types[i] == types[i - 2], $"seed {seed} column {x}: three of type {types[i]} at {i}");
                }
            }
        }
    }

    [Fact]
    public void Sectors_with_no_type_possible_are_cached_as_empty_and_ids_count_every_cached_sector()
    {
        var settings = Settings(s => s.spawnWeights = [0f, 0f, 0f]);
        var layout = new ObstacleFieldLayout(4, settings);

        for (var y = 400; y < 420; y++)
        {
            Assert.Null(layout.GetSector(0, y, Vector3.Zero));
        }

        // An empty result is remembered like any other, so 20 requests make 20 cached sectors.
        Assert.Equal(20, layout.GeneratedSectorCount);
        var open = new ObstacleFieldLayout(4, Settings());
        var ids = Enumerable.Range(600, 12).Select(y => open.GetSector(1, y, Vector3.Zero)).ToArray();
        var firstEntry = ids.Select((e, i) => (e, i)).First(p => p.e is not null);
        // The id is the number of sectors cached before this one, empty ones included, so on a new
        // layout the first obstacle's id equals its place in the request order.
        Assert.Equal(firstEntry.i, firstEntry.e!.Id);
        Assert.Same(firstEntry.e, open.GetSector(1, 600 + firstEntry.i, Vector3.Zero));
    }

    /// <summary>
    /// Turns an entry into text so that entries of two layouts can be compared by value. Floats
    /// print with enough digits to tell any two different values apart.
    /// </summary>
    private static string Describe(ObstacleFieldLayout.Entry e) =>
        $"{e.Id} {e.Type} {e.Altitude} {e.Lane} {e.Phase} {e.Roll} {e.Scale} {e.Depth} {e.Movement}";
}
