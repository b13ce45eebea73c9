/*
 * Rebuilds frames from the byte layout the encoder produces. A group left out of a mask keeps its
 * last value, so the current frame and State carry over between calls and frames must be read in
 * order. TryNext either counts down a run of repeats or reads a mask and hands it to Apply, while
 * ReadWhole goes to Apply with every group set. Each call makes a short-lived reader at the stored
 * position and saves how far it got.
 */
using System.Numerics;
using Kestrovane.Engine.Input;

namespace Kestrovane.Recording;

/// <summary>
/// Reads back what <see cref="FrameEncoder"/> wrote, one frame at a time, into <see cref="State"/>. Reading
/// allocates nothing; bytes that cannot be a frame are a <see cref="RecordingFormatException"/>.
/// </summary>
internal sealed class FrameDecoder
{
    private readonly byte[] bytes;
    private int position;
    /// <summary>
    /// Repeats still owed from the current run; while it is above zero, TryNext reads no bytes.
    /// </summary>
    private uint unchangedLeft;
    /// <summary>
    /// The last frame decoded, and the source of any value the next mask leaves out.
    /// </summary>
    private RecordedFrame frame;

    public FrameDecoder(byte[] bytes) => this.bytes = bytes;

    /// <summary>The device state of the last frame read.</summary>
    public InputDeviceState State { get; } = new();

    /// <summary>
    /// A run's bytes are consumed when its first frame is returned, so the position can reach the
    /// end while repeats are still owed.
    /// </summary>
    public bool AtEnd => position == bytes.Length && unchangedLeft == 0;

    /// <summary>Reads the next frame; false when there is none left.</summary>
    public bool TryNext(out RecordedFrame next)
    {
        // Set before anything is read, because a repeated frame is the previous one; State is
        // likewise left as it stands.
        next = frame;
        if (unchangedLeft > 0)
        {
            unchangedLeft--;
            return true;
        }

        if (position == bytes.Length)
        {
            return false;
        }

        var reader = Reader();
        try
        {
            var mask = reader.Byte();
            if (mask == 0)
            {
                var run = reader.VarUInt();
                // An empty run has no frame to return, and run - 1 below would wrap round to the
                // largest uint.
                if (run == 0)
                {
                    throw new RecordingFormatException("a run of unchanged frames is empty");
                }

                // This call returns the run's first frame itself: bytes 00 03 give one frame now
                // and leave 2 for the next calls.
                unchangedLeft = run - 1;
                return true;
            }

            Apply(ref reader, mask);
            next = frame;
            return true;
        }
        finally
        {
            position = reader.Position;
        }
    }

    /// <summary>Reads one frame written whole (every group), as the state before a flight is kept.</summary>
    public RecordedFrame ReadWhole()
    {
        // No mask byte is read here, because WriteWhole writes none.
        var reader = Reader();
        try
        {
            Apply(ref reader, FrameEncoding.AllGroups);
            return frame;
        }
        finally
        {
            position = reader.Position;
        }
    }

    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y, the order in which they were
    /// written.
    /// </summary>
    private static Vector2 Vector(ref RecordingReader reader) => new(reader.Float(), reader.Float());

    private RecordingReader Reader() => new(bytes, position, "its frames");

    private void Apply(ref RecordingReader reader, byte mask)
    {
        // Only bit 0x80 lies outside the known groups. Its length would be unknown, so the frame
        // is refused before any of its groups is read.
        if ((mask & ~FrameEncoding.AllGroups) != 0)
        {
            throw new RecordingFormatException("a frame names a group this build does not know");
        }

        var delta = frame.DeltaSeconds;
        var width = frame.Width;
        var height = frame.Height;
        var focused = frame.Focused;
        var paused = frame.Paused;
        if ((mask & FrameEncoding.DeltaGroup) != 0)
        {
            delta = reader.Float();
        }

        if ((mask & FrameEncoding.ScreenGroup) != 0)
        {
            // Capped before the cast, so a count such as 4,000,000,000 becomes 65535 instead of
            // overflowing int.
            width = (int)Math.Min(reader.VarUInt(), ushort.MaxValue);
            height = (int)Math.Min(reader.VarUInt(), ushort.MaxValue);
            var flags = reader.Byte();
            focused = (flags & FrameEncoding.FocusedFlag) != 0;
            paused = (flags & FrameEncoding.PausedFlag) != 0;
        }

        frame = new RecordedFrame(delta, width, height, focused, paused);
        if ((mask & FrameEncoding.KeyGroup) != 0)
        {
            // One bit per key, lowest bit first: key 10 is bit 2 of the second byte. The inner
            // bound ignores spare bits in the last byte.
            for (var at = 0; at < FrameEncoding.KeyCount; at += 8)
            {
                var bits = reader.Byte();
                for (var bit = 0; bit < 8 && at + bit < FrameEncoding.KeyCount; bit++)
                {
                    State.SetKey((Key)(at + bit), (bits & (1 << bit)) != 0);
                }
            }
        }

        if ((mask & FrameEncoding.MouseGroup) != 0)
        {
            var buttons = reader.Byte();
            for (var b = 0; b < FrameEncoding.MouseButtonCount; b++)
            {
                State.SetMouseButton((MouseButton)b, (buttons & (1 << b)) != 0);
            }

            State.MousePosition = Vector(ref reader);
            State.ScrollDelta = Vector(ref reader);
        }

        if ((mask & FrameEncoding.GamepadGroup) != 0)
        {
            State.GamepadConnected = reader.Byte() != 0;
            var buttons = reader.VarUInt();
            for (var b = 0; b < FrameEncoding.GamepadButtonCount; b++)
            {
                State.SetGamepadButton((GamepadButton)b, (buttons & (1u << b)) != 0);
            }

            State.LeftStick = Vector(ref reader);
            State.RightStick = Vector(ref reader);
        }

        if ((mask & FrameEncoding.GravityGroup) != 0)
        {
            State.GravitySensorAvailable = reader.Byte() != 0;
            State.Gravity = new Vector3(reader.Float(), reader.Float(), reader.Float());
        }

        if ((mask & FrameEncoding.TouchGroup) != 0)
        {
            var count = reader.Byte();
            if (count > InputDeviceState.MaximumTouches)
            {
                throw new RecordingFormatException($"a frame holds {count} touches");
            }

            // The group holds the full touch list, not a difference, so old touches go first; a
            // count of 0 leaves none.
            State.ClearTouches();
            for (var i = 0; i < count; i++)
            {
                var finger = (int)reader.UInt32();
                var at = Vector(ref reader);
                var phase = reader.Byte();
                // Checked before the cast, since casting a byte to an enum accepts undefined
                // values.
                if (phase > (byte)TouchPhase.Canceled)
                {
                    throw new RecordingFormatException("a touch has no known phase");
                }

                State.AddTouch(finger, at, (TouchPhase)phase);
            }
        }
    }
}
