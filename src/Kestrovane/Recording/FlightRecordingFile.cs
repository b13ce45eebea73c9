/*
 * Turns flight recordings into one checksummed byte array and back, in memory;
 * FlightRecordingFiles moves those bytes to and from disk. Write serialises the flights into a
 * body through WriteFlight, then wraps it in the header and checksum. TryRead works from the
 * outside in, proving the wrapper before ReadFlight interprets the body. Fields carry no names or
 * tags, so each writing helper and its reading partner must handle the same fields in the same
 * order and widths. No state is kept between calls.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.Timing;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;

namespace Kestrovane.Recording;

/// <summary>
/// The file of one or more flight recordings: "KVFR", the layout's version, the flight count, the length of what
/// follows, the flights, and a CRC-32 of everything before it. All numbers little-endian.
/// </summary>
public static class FlightRecordingFile
{
    /// <summary>The layout this build writes and the only one it reads.</summary>
    public const int FormatVersion = 1;

    public const string Extension = ".kvflight";

    /// <summary>
    /// Magic 4, version 2, flight count 2 and body length 4 bytes make 12, which is also where the
    /// body starts. It must change with the header fields in Write.
    /// </summary>
    private const int HeaderBytes = 12;
    private const int MaximumFlights = 10_000;
    /// <summary>
    /// Caps the stored count before ReadFlight uses it to size the preference list.
    /// </summary>
    private const int MaximumPreferences = 100_000;
    private static readonly byte[] Magic = "KVFR"u8.ToArray();

    /// <summary>
    /// An empty list still produces a file, but TryRead refuses it because its count is zero.
    /// </summary>
    public static byte[] Write(IReadOnlyList<FlightRecording> flights)
    {
        ArgumentNullException.ThrowIfNull(flights);
        // The header states the body's length ahead of the body, so the flights are serialised
        // into a buffer of their own first.
        var body = new RecordingWriter();
        foreach (var flight in flights)
        {
            WriteFlight(body, flight);
        }

        var file = new RecordingWriter();
        file.Bytes(Magic);
        file.UInt16(FormatVersion);
        file.UInt16((ushort)flights.Count);
        file.UInt32((uint)body.Length);
        file.Bytes(body.Written);
        // The checksum is computed before its own four bytes are appended, so it covers the header
        // and the body, the same range TryRead checks.
        file.UInt32(Crc32.Of(file.Written));
        return file.Written.ToArray();
    }

    /// <summary>Reads a file's flights; false with one line saying why when it is not a whole, known, undamaged recording.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out IReadOnlyList<FlightRecording> flights, out string problem)
    {
        // Set before any check, so every failing return hands back an empty list; flights is
        // replaced only once the whole file has been read.
        flights = [];
        problem = "";
        if (bytes.Length == 0)
        {
            problem = "it is empty";
            return false;
        }

        // The length test comes first because slicing four bytes from a shorter span would throw.
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            problem = "it is not a flight recording";
            return false;
        }

        try
        {
            var reader = new RecordingReader(bytes);
            reader.Take(Magic.Length);
            var version = reader.UInt16();
            // Checked before the length and checksum, since another version may lay those out
            // differently; such a file is then reported by its version and not as damaged.
            if (version != FormatVersion)
            {
                problem = version > FormatVersion
                    ? $"it was written in recording format {version}, newer than this build's {FormatVersion}"
                    : $"it was written in recording format {version}, which this build no longer reads";
                return false;
            }

            var count = reader.UInt16();
            var length = reader.UInt32();
            // The body must leave room for the header and the 4 checksum bytes: a 100-byte file
            // can hold at most 100 - 12 - 4 = 84 bytes of body.
            if (length > (uint)(bytes.Length - HeaderBytes - 4))
            {
                problem = "it is cut short";
                return false;
            }

            var end = HeaderBytes + (int)length;
            // The sizes must agree exactly. With a body of 84 bytes, end is 96 and the file must
            // be 100 bytes long.
            if (bytes.Length != end + 4)
            {
                problem = "it has bytes after its end";
                return false;
            }

            var checksum = new RecordingReader(bytes[end..]).UInt32();
            if (checksum != Crc32.Of(bytes[..end]))
            {
                problem = "its checksum does not match: it is damaged";
                return false;
            }

            if (count == 0 || count > MaximumFlights)
            {
                problem = "it holds no flight";
                return false;
            }

            // This reader sees the body alone, so flight data cannot run on into the checksum. It
            // is passed by ref so that each flight starts where the previous one stopped.
            var body = new RecordingReader(bytes[HeaderBytes..end]);
            var read = new List<FlightRecording>(count);
            for (var i = 0; i < count; i++)
            {
                read.Add(ReadFlight(ref body));
            }

            // Bytes left over mean that the flight count and the body disagree, even though the
            // checksum matched.
            if (!body.AtEnd)
            {
                problem = "it holds more than its flights";
                return false;
            }

            flights = read;
            return true;
        }
        catch (RecordingFormatException e)
        {
            problem = $"it is damaged: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// The order of these calls is the file layout. A field added, moved or widened here needs the
    /// same change in ReadFlight and a new FormatVersion, or existing files would be misread.
    /// </summary>
    private static void WriteFlight(RecordingWriter w, FlightRecording flight)
    {
        var setup = flight.Setup;
        w.String(setup.GameVersion);
        w.String(setup.SceneName);
        w.Bool(setup.FixedSpatialWorld);
        w.Float(setup.UnitsPerMeter);
        w.Bool(setup.DesktopPlatform);
        w.Byte((byte)setup.Tier);
        // No count is stored, because ReadFlight also expects exactly four levels. Each takes one
        // byte, so only 0 to 255 survives the round trip.
        for (var i = 0; i < 4; i++)
        {
            w.Byte((byte)setup.UpgradeLevels[i]);
        }

        w.Byte((byte)setup.ControlMode);
        WriteSeed(w, setup.RunSeed);
        WriteSeed(w, setup.WindSeed);
        w.UInt32(setup.Cosmetic.S0);
        w.UInt32(setup.Cosmetic.S1);
        w.UInt32(setup.Cosmetic.S2);
        w.UInt32(setup.Cosmetic.S3);
        WriteClock(w, setup.Clock);
        w.Float(setup.PreviousFrame.DeltaSeconds);
        w.VarUInt((uint)setup.PreviousFrame.Width);
        w.VarUInt((uint)setup.PreviousFrame.Height);
        w.Bool(setup.PreviousFrame.Focused);
        w.Bool(setup.PreviousFrame.Paused);
        // The flag keeps a missing input apart from an empty one: null writes only false, while an
        // empty array writes true and a length of zero.
        w.Bool(setup.PreviousInput is not null);
        if (setup.PreviousInput is { } previous)
        {
            w.VarUInt((uint)previous.Length);
            w.Bytes(previous);
        }

        w.VarUInt((uint)setup.Preferences.Count);
        foreach (var (key, value) in setup.Preferences)
        {
            w.String(key);
            // The kind goes before the value because it tells the reader which type follows.
            w.Byte((byte)value.Kind);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    w.Int32(value.IntValue);
                    break;
                case PreferenceKind.Float:
                    w.Float(value.FloatValue);
                    break;
                default:
                    w.String(value.StringValue ?? "");
                    break;
            }
        }

        w.VarUInt((uint)flight.FrameCount);
        w.VarUInt((uint)flight.Frames.Length);
        w.Bytes(flight.Frames);
        w.VarUInt((uint)flight.Commands.Count);
        foreach (var (frame, command) in flight.Commands)
        {
            w.VarUInt((uint)frame);
            w.Byte((byte)command);
        }

        w.Bool(flight.EndedWithSceneLoad);
        WriteOutcome(w, flight.Outcome);
    }

    private static FlightRecording ReadFlight(ref RecordingReader r)
    {
        var gameVersion = r.String();
        var sceneName = r.String();
        var fixedWorld = r.Bool();
        var unitsPerMeter = r.Float();
        var desktop = r.Bool();
        var tier = r.Byte();
        // Stops a byte beyond the last model from being cast to an undefined RocketTier. A model
        // added after MK5 must raise this bound, or its recordings will be refused.
        if (tier > (byte)RocketTier.MK5)
        {
            throw new RecordingFormatException($"rocket {tier} is not a model");
        }

        var levels = new int[4];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = r.Byte();
        }

        var control = r.Byte();
        if (control > (byte)ControlMode.Tilt)
        {
            throw new RecordingFormatException($"control mode {control} is not known");
        }

        var runSeed = ReadSeed(ref r);
        var windSeed = ReadSeed(ref r);
        // C# evaluates arguments left to right, so these reads follow the order in which S0 to S3
        // were written. The other multi-read constructor calls here rely on the same rule.
        var cosmetic = new SeededRandomState(r.UInt32(), r.UInt32(), r.UInt32(), r.UInt32());
        var clock = ReadClock(ref r);
        var previousFrame = new RecordedFrame(r.Float(), r.Count(ushort.MaxValue), r.Count(ushort.MaxValue), r.Bool(), r.Bool());
        byte[]? previousInput = null;
        if (r.Bool())
        {
            previousInput = r.Take(r.Count(int.MaxValue)).ToArray();
            // The decoded result is dropped. Decoding here lets bad input surface while the file
            // is being read, before FlightReplayer decodes the same bytes to prime the first
            // frame.
            new FrameDecoder(previousInput).ReadWhole();
        }

        var preferenceCount = r.Count(MaximumPreferences);
        var preferences = new List<KeyValuePair<string, PreferenceValue>>(preferenceCount);
        for (var i = 0; i < preferenceCount; i++)
        {
            var key = r.String();
            var value = r.Byte() switch
            {
                (byte)PreferenceKind.Int => PreferenceValue.Of(r.Int32()),
                (byte)PreferenceKind.Float => PreferenceValue.Of(r.Float()),
                (byte)PreferenceKind.String => PreferenceValue.Of(r.String()),
                var kind => throw new RecordingFormatException($"a saved value has kind {kind}"),
            };
            preferences.Add(new(key, value));
        }

        var frameCount = r.Count(int.MaxValue);
        var frames = r.Take(r.Count(int.MaxValue)).ToArray();
        var commandCount = r.Count(frameCount);
        var commands = new (int, FlightCommand)[commandCount];
        for (var i = 0; i < commandCount; i++)
        {
            var frame = r.Count(frameCount);
            var command = r.Byte();
            // Frames may repeat but not go back: 5, 5, 9 passes and 5, 9, 7 throws. FlightReplayer
            // walks the commands with one index and waits for an equal frame number, so a 7 after
            // a 9 would never match and would hold up all commands behind it.
            if (command is not ((byte)FlightCommand.SkipOpeningCards or (byte)FlightCommand.SkipHint) || (i > 0 && frame < commands[i - 1].Item1))
            {
                throw new RecordingFormatException("a scripted command is not known or out of order");
            }

            commands[i] = (frame, (FlightCommand)command);
        }

        var endedWithSceneLoad = r.Bool();
        var outcome = ReadOutcome(ref r);
        return new FlightRecording
        {
            Setup = new FlightSetup
            {
                GameVersion = gameVersion,
                SceneName = sceneName,
                FixedSpatialWorld = fixedWorld,
                UnitsPerMeter = unitsPerMeter,
                DesktopPlatform = desktop,
                Tier = (RocketTier)tier,
                UpgradeLevels = levels,
                ControlMode = (ControlMode)control,
                RunSeed = runSeed,
                WindSeed = windSeed,
                Cosmetic = cosmetic,
                Clock = clock,
                PreviousFrame = previousFrame,
                PreviousInput = previousInput,
                Preferences = preferences,
            },
            FrameCount = frameCount,
            Frames = frames,
            EndedWithSceneLoad = endedWithSceneLoad,
            Outcome = outcome,
            Commands = commands,
        };
    }

    /// <summary>
    /// The flag separates no seed from a seed of 0, which both store 0 as the number.
    /// </summary>
    private static void WriteSeed(RecordingWriter w, int? seed)
    {
        w.Bool(seed.HasValue);
        w.Int32(seed ?? 0);
    }

    private static int? ReadSeed(ref RecordingReader r)
    {
        var present = r.Bool();
        // Read even when the flag is false, because WriteSeed always stores the number; skipping
        // it would shift every later field.
        var seed = r.Int32();
        return present ? seed : null;
    }

    private static void WriteClock(RecordingWriter w, in ClockState c)
    {
        w.Float(c.TimeScale);
        w.Float(c.FixedDeltaTime);
        w.Float(c.MaximumDeltaTime);
        w.Float(c.FrameDeltaTime);
        w.Float(c.UnscaledDeltaTime);
        w.Double(c.GameTime);
        w.Double(c.UnscaledTime);
        w.Double(c.PhysicsTime);
        w.Double(c.RealtimeSinceStartup);
        w.Int32(c.FrameCount);
        w.Float(c.FixedStepFraction);
        w.Double(c.Accumulator);
    }

    /// <summary>
    /// The reads are positional and must match both WriteClock and the parameter order of
    /// ClockState. Swapping two neighbouring floats still compiles and passes the checksum, but
    /// FlightReplayer would then restore a wrong clock.
    /// </summary>
    private static ClockState ReadClock(ref RecordingReader r) => new(
        r.Float(), r.Float(), r.Float(), r.Float(), r.Float(), r.Double(), r.Double(), r.Double(), r.Double(), r.Int32(), r.Float(), r.Double());

    private static void WriteOutcome(RecordingWriter w, FlightOutcome o)
    {
        w.Float(o.MaximumAltitudeMeters);
        w.Double(o.FlightSeconds);
        w.Float(o.FuelUsed);
        w.Float(o.HealthLeft);
        w.Bool(o.Crashed);
        w.String(o.Ending);
        w.Int32(o.ObstacleHits);
        w.Float(o.ObstacleDamage);
        w.Int32(o.FuelSpawned);
        w.Int32(o.FuelCollected);
        w.Int32(o.ShieldsSpawned);
        w.Int32(o.ShieldsCollected);
        WriteVector(w, o.Position);
        WriteVector(w, o.Velocity);
        w.Float(o.Rotation.X);
        w.Float(o.Rotation.Y);
        w.Float(o.Rotation.Z);
        w.Float(o.Rotation.W);
        WriteVector(w, o.AngularVelocity);
        w.Double(o.PhysicsTime);
    }

    /// <summary>
    /// Object initialisers run in textual order, so the order of these lines is the read order.
    /// Rearranging them, even just for tidiness, breaks the match with WriteOutcome.
    /// </summary>
    private static FlightOutcome ReadOutcome(ref RecordingReader r) => new()
    {
        MaximumAltitudeMeters = r.Float(),
        FlightSeconds = r.Double(),
        FuelUsed = r.Float(),
        HealthLeft = r.Float(),
        Crashed = r.Bool(),
        Ending = r.String(),
        ObstacleHits = r.Int32(),
        ObstacleDamage = r.Float(),
        FuelSpawned = r.Int32(),
        FuelCollected = r.Int32(),
        ShieldsSpawned = r.Int32(),
        ShieldsCollected = r.Int32(),
        Position = ReadVector(ref r),
        Velocity = ReadVector(ref r),
        Rotation = new Quaternion(r.Float(), r.Float(), r.Float(), r.Float()),
        AngularVelocity = ReadVector(ref r),
        PhysicsTime = r.Double(),
    };

    private static void WriteVector(RecordingWriter w, Vector3 v)
    {
        w.Float(v.X);
        w.Float(v.Y);
        w.Float(v.Z);
    }

    private static Vector3 ReadVector(ref RecordingReader r) => new(r.Float(), r.Float(), r.Float());
}
