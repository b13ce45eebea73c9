/*
 * Works out a run's obstacles on request and keeps them, so an entry's mutable state, such as
 * being destroyed, survives later requests. GetChunk gathers run-field entries from GetGroup,
 * which rolls a whole group from the seed and its index. GetSector places a grid sector with
 * SectorAnchor, tests it with Occupied and replays its column through SelectType. Both paths
 * choose types by Weight and PickType. Calls share the scratch lists and caches, so they must not
 * overlap, and the settings must already be bounded and stay unchanged, since cached results are
 * not recomputed.
 */
using System.Numerics;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// Where every obstacle of one run is, what it is and how it moves: the camera-relative run field (groups in
/// chunks of altitude) and the fixed spatial world (a grid of sectors). Pure data: every answer is a function
/// of the seed, the settings and, for sectors, the grid origin, computed on first request and cached, so the
/// field does not depend on the order it is asked for. Altitudes are logical meters; sector anchors are world
/// units.
/// </summary>
public sealed partial class ObstacleFieldLayout
{
    /// <summary>Top of the obstacle field, logical meters.</summary>
    public const float FieldCeiling = 25000f;

    private static readonly Entry[] NoEntries = [];

    private readonly FlightEncounterSettings settings;
    private readonly Dictionary<int, Entry[]> chunks = [];
    private readonly Dictionary<int, Entry[]> groups = [];
    /// <summary>
    /// A null value records a sector known to be empty, so it is not worked out again.
    /// </summary>
    private readonly Dictionary<(int X, int Y), Entry?> sectors = [];
    private readonly List<Entry> chunkScratch = [];
    private readonly List<Entry> groupScratch = new(3);

    public ObstacleFieldLayout(int seed, FlightEncounterSettings configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Seed = seed;
        settings = configuration;
        // With chunks of 250 m this gives 100; rounding up keeps a partial top chunk when the size
        // does not divide the ceiling.
        ChunkCount = (int)MathF.Ceiling(FieldCeiling / settings.fieldChunkMeters);
    }

    public int Seed { get; }

    public int GeneratedChunkCount => chunks.Count;

    /// <summary>Chunks of the run field from the ground to the field's ceiling.</summary>
    public int ChunkCount { get; }

    /// <summary>Sectors asked for so far, empty ones included.</summary>
    public int GeneratedSectorCount => sectors.Count;

    /// <summary>The run-field entries with altitudes inside chunk <paramref name="index"/>; empty (and not cached) outside the field.</summary>
    public Entry[] GetChunk(int index)
    {
        if (index < 0 || index >= ChunkCount)
        {
            return NoEntries;
        }

        if (chunks.TryGetValue(index, out var cached))
        {
            return cached;
        }

        var lo = settings.fieldChunkMeters * index;
        var hi = MathF.Min(lo + settings.fieldChunkMeters, FieldCeiling);
        // Jitter and member offsets can carry an entry across a chunk edge, so the range is
        // widened by a group at each end. With the default settings, chunk 4 (1000 to 1250 m)
        // checks groups 1 to 5.
        var first = Math.Max((int)MathF.Floor((lo - settings.fieldStartAltitude) / settings.groupSpacing) - 1, 0);
        var last = (int)MathF.Ceiling((hi - settings.fieldStartAltitude) / settings.groupSpacing) + 1;
        chunkScratch.Clear();
        for (var g = first; g <= last; g++)
        {
            foreach (var entry in GetGroup(g))
            {
                // The half-open test gives an entry on a boundary to the upper chunk alone, so
                // neighbouring chunks do not both return it.
                if (entry.Altitude >= lo && entry.Altitude < hi)
                {
                    chunkScratch.Add(entry);
                }
            }
        }

        var result = chunkScratch.Count == 0 ? NoEntries : chunkScratch.ToArray();
        chunks[index] = result;
        return result;
    }

    /// <summary>The obstacle of sector (<paramref name="x"/>, <paramref name="y"/>) of the grid at <paramref name="origin"/>, or null for an empty sector.</summary>
    public Entry? GetSector(int x, int y, Vector3 origin)
    {
        // The key leaves out the origin: a sector keeps the place computed from the origin of its
        // first request.
        if (sectors.TryGetValue((x, y), out var cached))
        {
            return cached;
        }

        var anchor = SectorAnchor(x, y, origin);
        var altitude = FlightWorldScale.Logical(anchor.Y - origin.Y);
        if (!Occupied(x, y, altitude))
        {
            return CacheSector(x, y, null);
        }

        // The walk begins one row below the start altitude. If that altitude is 52 world units up
        // and rows are 4.8 high, it begins at floor(10.83) - 1 = 9.
        var startRow = Math.Max((int)MathF.Floor(FlightWorldScale.Physical(settings.spatialStartAltitude) / settings.spatialSectorSize.Y) - 1, 0);
        if (y < startRow)
        {
            return CacheSector(x, y, null);
        }

        // The column walk keeps one type from standing three times in a row while another is possible.
        int last = -1, beforeLast = -1, type = -1;
        // Replaying from a fixed row, instead of reading cached neighbours, makes the type
        // independent of which sectors were requested earlier. Empty rows are skipped and do not
        // break a streak.
        for (var row = startRow; row <= y; row++)
        {
            var rowAltitude = row == y ? altitude : FlightWorldScale.Logical(SectorAnchor(x, row, origin).Y - origin.Y);
            if (!Occupied(x, row, rowAltitude))
            {
                continue;
            }

            // Two equal predecessors exclude their type. At the start both are -1, which excludes
            // nothing.
            var chosen = SelectType(x, row, rowAltitude, last == beforeLast ? last : -1);
            if (row == y)
            {
                type = chosen;
            }

            if (chosen >= 0)
            {
                beforeLast = last;
                last = chosen;
            }
        }

        if (type < 0)
        {
            return CacheSector(x, y, null);
        }

        // Restarts the sequence SectorAnchor uses, so phase and roll reuse the two draws behind
        // the anchor's own offsets. The third draw makes about one sector in five tumble.
        var s = new Sequence(unchecked((uint)(Seed ^ (x * 73856093) ^ (y * 19349663))));
        var phase = s.Next() * 2f * MathF.PI;
        var roll = -8f + 16f * s.Next();
        var movement = s.Next() >= 0.8f ? Motion.Tumbling : Motion.Floating;
        // The count is read before this sector is cached, so ids differ between sectors but follow
        // request order, and a run-field entry can have the same id.
        var entry = new Entry(sectors.Count, new IntVector2(x, y), type, altitude, anchor, phase, roll, movement);
        return CacheSector(x, y, entry);
    }

    /// <summary>Lane of the meandering gap through the run field at <paramref name="altitude"/>: 0.5 ± 0.23 of the view width.</summary>
    public float SafeLane(float altitude) =>
        0.5f + 0.23f * MathF.Sin(altitude / 330f + (Seed & 1023) * 2f * MathF.PI / 1024f)
        * Smooth(Math.Clamp((altitude - 50f) / 200f, 0f, 1f));

    /// <summary>
    /// Rolls one group from its own sequence, so groups can be built in any order. The order of
    /// draws is part of the result: adding, removing or moving a Next call changes what follows it
    /// in the group.
    /// </summary>
    internal Entry[] GetGroup(int index)
    {
        if (groups.TryGetValue(index, out var cached))
        {
            return cached;
        }

        var q = new Sequence(unchecked((uint)(Seed ^ ((index + 1) * (int)0x9E3779B9))));
        var jitter = settings.groupSpacingJitter;
        var baseAltitude = settings.fieldStartAltitude + 90f + settings.groupSpacing * index + (2f * jitter * q.Next() - jitter);
        // Difficulty rises smoothly from 0 at 1000 m to 1 at 20000 m, passing 0.5 at 10500 m.
        var d = Smooth(Math.Clamp((baseAltitude - 1000f) / 19000f, 0f, 1f));
        var c = Math.Clamp(d, 0f, 1f);
        var safe = SafeLane(baseAltitude);
        var r = q.Next();

        // A split needs the safe lane near the centre, as its two members stand on either side of
        // it. Otherwise r below 0.72 gives a single at low altitude, but only below 0.40 at full
        // difficulty; r above 0.94 then gives a triple, and the rest are pairs.
        var split = r > 0.45f && MathF.Abs(safe - 0.5f) < 0.075f;
        var single = !split && r < 0.72f - 0.32f * c;
        var triple = !split && !single && d > 0.7f && r > 0.94f;
        var count = single ? 1 : triple ? 3 : 2;
        var spacing = triple ? 80f : 110f;
        // Centres the members on the base altitude: a pair sits at -55 and +55 m, a triple at -80,
        // 0 and +80 m.
        var firstOffset = triple ? -1f : (count - 1) * -0.5f;
        var gap = 0.38f - 0.02f * c;
        // Members go to the wider side of the safe lane. With the lane at 0.3 and c at 0, the
        // first stands near 0.68 and later ones near 0.82, pulled 62% of the way to 0.9.
        var side = safe < 0.5f ? gap : -gap;
        var far = safe < 0.5f ? 0.9f : 0.1f;
        var pull = (far - (safe + side)) * 0.62f;
        var moveThreshold = 0.88f - 0.53f * c;
        var scaleBoost = 1f + 0.12f * c;

        groupScratch.Clear();
        for (var n = 0; n < count; n++)
        {
            var alt = split ? baseAltitude : baseAltitude + (firstOffset + n) * spacing;
            // Skipped members use no draws, but the others keep their own n, and so their ids.
            if (alt >= FieldCeiling || alt < settings.fieldStartAltitude)
            {
                continue;
            }

            var total = 0f;
            for (var t = 0; t < settings.TypeCount; t++)
            {
                total += Weight(t, alt);
            }

            if (!(total > 0f))
            {
                continue;
            }

            var type = PickType(q.Next() * total, alt, excluded: -1);
            var j = q.Next();
            var laneBase = split ? (n == 0 ? 0.21f : 0.79f) : safe + side + (n > 0 ? pull : 0f);
            var lane = Math.Clamp(laneBase - 0.012f + 0.024f * j, 0.1f, 0.9f);
            var k = q.Next();
            // At c = 0 the threshold of 0.88 is above 0.85, so nothing drifts; at c = 1, draws
            // from 0.35 up to 0.85 do.
            var movement = k < moveThreshold ? Motion.Floating : k < 0.85f ? Motion.Drifting : Motion.Tumbling;
            var phase = q.Next() * 2f * MathF.PI;
            var roll = -8f + 16f * q.Next();
            var scale = scaleBoost * (0.9f + 0.12f * q.Next());
            var depth = q.Next();
            var chunk = (int)MathF.Floor(alt / settings.fieldChunkMeters);
            // A group has at most three members, so a stride of 4 keeps ids distinct: group 5,
            // member 2 is 22.
            groupScratch.Add(new Entry(index * 4 + n, chunk, type, alt, lane, phase, roll, scale, depth, movement));
        }

        var result = groupScratch.Count == 0 ? NoEntries : groupScratch.ToArray();
        groups[index] = result;
        return result;
    }

    /// <summary>
    /// Adds two offsets to the grid position: one from the seed alone, which shifts the whole grid
    /// together, and a smaller one per sector, up to 0.15 across and 0.25 in height either way.
    /// </summary>
    internal Vector3 SectorAnchor(int x, int y, Vector3 origin)
    {
        var a = new Sequence(unchecked((uint)(Seed ^ (x * 73856093) ^ (y * 19349663))));
        var a1 = a.Next();
        var a2 = a.Next();
        var g = new Sequence(unchecked((uint)Seed ^ 0xB5297A4Du));
        var g1 = g.Next();
        var g2 = g.Next();
        var size = settings.spatialSectorSize;
        return origin + new Vector3(
            size.X * x - 0.7f + 1.4f * g1 - 0.15f + 0.3f * a1,
            size.Y * y + 1.2f - 0.65f + 1.3f * g2 - 0.25f + 0.5f * a2,
            0f);
    }

    internal bool Occupied(int x, int y, float altitude)
    {
        if (altitude > FieldCeiling || altitude - FlightWorldScale.Logical(settings.fieldModelSize + 0.2f) < settings.spatialStartAltitude)
        {
            return false;
        }

        // One diagonal in three is filled below the intro's end and every second one from there
        // up, which makes a checkerboard.
        var period = altitude < settings.spatialIntroEndAltitude ? 3 : 2;
        var u = (int)(unchecked((uint)Seed) % (uint)period);
        // The second remainder handles negative columns: with period 3, a sum of -2 gives -2, then
        // 1, so the sector is occupied.
        var k = ((x + y + u) % period + period) % period;
        return k == 1;
    }

    internal int SelectType(int x, int y, float altitude, int excluded)
    {
        var sum = 0f;
        for (var t = 0; t < settings.TypeCount; t++)
        {
            if (t != excluded)
            {
                sum += Weight(t, altitude);
            }
        }

        // When the excluded type was the only one with weight, it is allowed again, so a repeat is
        // preferred to an empty sector.
        if (!(sum > 0f))
        {
            excluded = -1;
            sum = 0f;
            for (var t = 0; t < settings.TypeCount; t++)
            {
                sum += Weight(t, altitude);
            }
        }

        if (!(sum > 0f))
        {
            return -1;
        }

        var draw = new Sequence(unchecked((uint)(Seed ^ (x * 83492791) ^ (y * (int)0x9E3779B1) ^ 0x68E31DA4))).Next() * sum;
        // PickType must get the same exclusion the sum was built with, or the draw would not match
        // the weights it walks.
        return PickType(draw, altitude, excluded);
    }

    internal float Weight(int type, float altitude)
    {
        if (type < 0 || type >= settings.TypeCount || type >= settings.altitudeRanges.Length || string.IsNullOrEmpty(settings.models[type]))
        {
            return 0f;
        }

        var range = settings.altitudeRanges[type];
        // Both ends of the band count as inside, so at exactly 12000 m two default bands overlap.
        if (altitude < range.X || altitude > range.Y)
        {
            return 0f;
        }

        var w = settings.WeightFor(type, altitude);
        if (type == FlightEncounterSettings.BoosterType && altitude < 12000f)
        {
            var p = settings.boosterChanceBelow12000;
            // Turns a share into odds: 0.25 becomes a factor of 1/3, which is a quarter of the
            // total beside one other type of weight 1. The floor of 0.01 caps the factor at 100
            // when the share is 1.
            w *= p / MathF.Max(1f - p, 0.01f);
        }

        return w;
    }

    /// <summary>
    /// Expects t from 0 to 1, which callers ensure by clamping.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    // Walks the weights, subtracting each positive one from the draw until it is used up; float error that
    // leaves a remainder past the end keeps the last type with weight.
    private int PickType(float draw, float altitude, int excluded)
    {
        var chosen = -1;
        for (var t = 0; t < settings.TypeCount; t++)
        {
            if (t == excluded)
            {
                continue;
            }

            var w = Weight(t, altitude);
            // Weightless types are passed over before the draw is tested, so a draw of 0 picks the
            // first type that has weight. With weights 1 and 1, a draw of 1.5 leaves 0.5, then
            // -0.5, and picks the second.
            if (!(w > 0f))
            {
                continue;
            }

            chosen = t;
            draw -= w;
            if (draw <= 0f)
            {
                return t;
            }
        }

        return chosen;
    }

    private Entry? CacheSector(int x, int y, Entry? entry)
    {
        sectors[(x, y)] = entry;
        return entry;
    }
}
