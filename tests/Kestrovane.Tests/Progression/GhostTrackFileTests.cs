/*
 * Checks the binary format of ghost tracks and the rules for keeping one track per rocket on disk.
 * Climb builds a synthetic flight, GhostTrackFile turns it into bytes and back, and Damage spoils
 * those bytes in a named way. GhostTracks places its files next to the current preference store's
 * file, so the constructor opens a store inside a temporary directory, which Dispose deletes. The
 * last cases check the pose lookup by time, which needs no file.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Storage;
using Kestrovane.Progression;
using Kestrovane.Progression.Ghost;

namespace Kestrovane.Tests.Progression;

/// <summary>A ghost track's bytes and the files kept beside the progress: round trip, damage, size, one file per rocket.</summary>
public sealed class GhostTrackFileTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("kestrovane-ghost-").FullName;
    private readonly EngineRuntime runtime = new();

    public GhostTrackFileTests()
    {
        // The runtime has to be current before the store is set, because the store is part of the
        // runtime's state.
        runtime.MakeCurrent();
        Preferences.Store = JsonFilePreferenceStore.Open(Path.Combine(directory, "prefs.json"));
    }

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>A minute of 50 Hz climb with a weave and a bank, and a crash spin at the end.</summary>
    public static GhostTrack Climb(RocketTier tier = RocketTier.MK3, float maximum = 612.5f, int steps = 3000, float units = 0.026f)
    {
        // With the defaults, pose 2999 lies at t = 59.98 s, about 655 units up. From pose 2801 on,
        // the bank grows by a further 0.2 rad per step, which gives the rotation encoding large
        // changes to cope with. The maximum altitude is passed in and not taken from the poses, so
        // cases can rank identical climbs as higher or lower.
        var poses = new GhostPose[steps];
        for (var i = 0; i < steps; i++)
        {
            var t = i * 0.02f;
            var position = new Vector3(3f * MathF.Sin(t * 0.7f), 0.3f + (0.5f * 14f * units * t * t), 0f);
            var bank = 0.4f * MathF.Sin(t * 1.3f) + (i > steps - 200 ? (i - (steps - 200)) * 0.2f : 0f);
            poses[i] = new GhostPose(position, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bank));
        }

        return new GhostTrack(tier, spatialWorld: true, units, 0.02f, maximum, poses);
    }

    [Fact]
    public void A_track_reads_back_as_written_within_its_quanta_and_a_minute_takes_a_few_kilobytes()
    {
        var track = Climb();
        var bytes = GhostTrackFile.Write(track);

        Assert.True(GhostTrackFile.TryRead(bytes, out var read, out var problem), problem);
        Assert.Equal((track.Tier, track.SpatialWorld, track.UnitsPerMeter, track.StepSeconds, track.MaximumAltitudeMeters, track.Count),
            (read.Tier, read.SpatialWorld, read.UnitsPerMeter, read.StepSeconds, read.MaximumAltitudeMeters, read.Count));
        for (var i = 0; i < track.Count; i++)
        {
            var error = Vector3.Abs(track[i].Position - read[i].Position);
            // Rounding to the nearest position step can be off by half a step at most; the extra
            // 1e-5 leaves room for float arithmetic.
            Assert.True(MathF.Max(error.X, MathF.Max(error.Y, error.Z)) <= (0.5f / GhostTrackFile.PositionSteps) + 1e-5f, $"pose {i}: {track[i].Position} read as {read[i].Position}");
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // A dot product of 0.99999 allows an angle of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(track[i].Rotation, read[i].Rotation)) > 0.99999f, $"pose {i}: {track[i].Rotation} read as {read[i].Rotation}");
        }

        // The limit is under 14 bytes per pose, while seven raw floats per pose would take 84,000
        // bytes for 3000 poses.
        Assert.True(bytes.Length < 40 * 1024, $"a minute's track takes {bytes.Length} bytes");
    }

    public static TheoryData<string> Damages()
    {
        // Each name is interpreted by Damage, so a new name here needs a case there. The loop adds
        // cuts from 10% to 90%.
        var damages = new TheoryData<string> { "empty", "flipped byte", "future version", "other file", "wrong payload length" };
        for (var tenth = 1; tenth < 10; tenth++)
        {
            damages.Add($"cut at {tenth * 10}%");
        }

        return damages;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_track_is_refused_with_a_reason_never_an_exception(string damage)
    {
        var bytes = Damage(GhostTrackFile.Write(Climb()), damage);

        Assert.False(GhostTrackFile.TryRead(bytes, out var track, out var problem));
        Assert.Null(track);
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [Theory]
    [InlineData(500f, 400f, false)]
    [InlineData(500f, 500f, false)]
    [InlineData(500f, 600f, true)]
    public void Only_a_higher_flight_of_the_same_rocket_replaces_its_kept_track(float kept, float flown, bool replaced)
    {
        // The equal case of 500 against 500 must not replace. The MK1 track is far lower than
        // either MK3 flight, which shows that heights are compared only within one rocket.
        Assert.True(GhostTracks.KeepIfBest(Climb(RocketTier.MK3, kept)));
        Assert.True(GhostTracks.KeepIfBest(Climb(RocketTier.MK1, 50f)));

        Assert.Equal(replaced, GhostTracks.KeepIfBest(Climb(RocketTier.MK3, flown)));

        Assert.True(GhostTracks.TryLoad(RocketTier.MK3, out var best));
        Assert.Equal(replaced ? flown : kept, best.MaximumAltitudeMeters);
        Assert.True(GhostTracks.TryLoad(RocketTier.MK1, out var other));
        Assert.Equal(50f, other.MaximumAltitudeMeters);
        Assert.False(GhostTracks.TryLoad(RocketTier.MK2, out _));
        Assert.Equal(Path.Combine(directory, "prefs.ghost-MK3.kvghost"), GhostTracks.PathFor(RocketTier.MK3));
        // The exact listing also shows that keeping a track leaves no temporary file behind and
        // does not write prefs.json.
        Assert.Equal(
            ["prefs.ghost-MK1.kvghost", "prefs.ghost-MK3.kvghost"],
            Directory.GetFiles(directory).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("cut at 50%")]
    [InlineData("flipped byte")]
    [InlineData("other file")]
    public void A_damaged_kept_track_is_ignored_with_one_log_line_and_the_next_flight_replaces_it(string damage)
    {
        Assert.True(GhostTracks.KeepIfBest(Climb(RocketTier.MK2, 900f)));
        var path = GhostTracks.PathFor(RocketTier.MK2)!;
        File.WriteAllBytes(path, Damage(File.ReadAllBytes(path), damage));
        // Null when no preference file exists yet. The comparison at the end then demands that
        // there still is none, so neither the damaged track nor its replacement may touch the
        // progress.
        var progress = File.Exists(Path.Combine(directory, "prefs.json")) ? File.ReadAllBytes(Path.Combine(directory, "prefs.json")) : null;

        using (var logs = new LogCapture())
        {
            Assert.False(GhostTracks.TryLoad(RocketTier.MK2, out _));
            var line = Assert.Single(logs.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(path, line.Message, StringComparison.Ordinal);
        }

        // A mere 10 m beats the damaged 900 m track, because a file that cannot be read counts as
        // no track at all.
        Assert.True(GhostTracks.KeepIfBest(Climb(RocketTier.MK2, 10f)));
        Assert.True(GhostTracks.TryLoad(RocketTier.MK2, out var best));
        Assert.Equal(10f, best.MaximumAltitudeMeters);
        Assert.Equal(progress, File.Exists(Path.Combine(directory, "prefs.json")) ? File.ReadAllBytes(Path.Combine(directory, "prefs.json")) : null);
    }

    [Fact]
    public void A_track_of_another_rocket_under_a_rockets_name_is_ignored()
    {
        Assert.True(GhostTracks.KeepIfBest(Climb(RocketTier.MK4, 300f)));
        // The bytes are intact and only the file name is wrong, so the refusal has to come from
        // the tier stored inside the track.
        File.Copy(GhostTracks.PathFor(RocketTier.MK4)!, GhostTracks.PathFor(RocketTier.MK5)!);

        using var logs = new LogCapture();
        Assert.False(GhostTracks.TryLoad(RocketTier.MK5, out _));
        Assert.Contains("MK4", Assert.Single(logs.Entries).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_without_a_file_keeps_no_track()
    {
        // PathFor derives its path from the store's file; a store in memory has none, so there is
        // nowhere to keep a track.
        Preferences.Store = new MemoryPreferenceStore();

        Assert.Null(GhostTracks.PathFor(RocketTier.MK1));
        Assert.False(GhostTracks.KeepIfBest(Climb(RocketTier.MK1)));
        Assert.False(GhostTracks.TryLoad(RocketTier.MK1, out _));
        Assert.Empty(Directory.GetFiles(directory));
    }

    /// <summary>
    /// The step is the whole part of seconds / 0.02 and the fraction is the rest: 0.03 s gives 1.5,
    /// which is halfway from pose 1 to pose 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.03f, 1, 0.5f)]
    [InlineData(0.5f, 25, 0f)]
    public void A_pose_between_steps_is_interpolated_as_the_engine_interpolates_a_body(float seconds, int step, float fraction)
    {
        var track = Climb();

        Assert.True(track.TryPoseAt(seconds, out var pose));

        var expected = GhostPose.Between(track[step], track[step + 1], fraction);
        Assert.True(Vector3.Distance(expected.Position, pose.Position) < 1e-5f, $"{pose.Position} against {expected.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(expected.Rotation, pose.Rotation)) > 0.999999f);
    }

    /// <summary>
    /// The last pose is at 2999 × 0.02 = 59.98 s, so 59.99 s is already outside; the lookup does
    /// not hold the final pose.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(59.99f)]
    [InlineData(61f)]
    public void Outside_the_flight_there_is_no_pose(float seconds)
    {
        var track = Climb();

        Assert.Equal(59.98f, track.DurationSeconds, 3);
        Assert.False(track.TryPoseAt(seconds, out _));
    }

    private static byte[] Damage(byte[] bytes, string damage)
    {
        // Works on a copy, so the caller's array stays intact.
        var copy = (byte[])bytes.Clone();
        switch (damage)
        {
            case "empty":
                return [];
            case "flipped byte":
                copy[copy.Length / 2] ^= 0x40;
                return copy;
            case "future version":
                copy[4] = (byte)(GhostTrackFile.Version + 1);
                return copy;
            case "other file":
                return "{\"version\":1,\"entries\":{}}"u8.ToArray();
            case "wrong payload length":
                copy[24]++;
                return copy;
            default:
                // "cut at 50%" yields "50" between the prefix and the percent sign, then 5 tenths,
                // and so the first half of the bytes. Any name without a case of its own ends up
                // here and fails to parse.
                var tenths = int.Parse(damage["cut at ".Length..^1], System.Globalization.CultureInfo.InvariantCulture) / 10;
                return copy[..(copy.Length * tenths / 10)];
        }
    }
}
