using System.Buffers.Binary;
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
    private uint unchangedLeft;
    private RecordedFrame frame;

    public FrameDecoder(byte[] bytes) => this.bytes = bytes;

    /// <summary>The device state of the last frame read.</summary>
    public InputDeviceState State { get; } = new();

    public bool AtEnd => position == bytes.Length && unchangedLeft == 0;

    /// <summary>Reads the next frame; false when there is none left.</summary>
    public bool TryNext(out RecordedFrame next)
    {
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

        var mask = Byte();
        if (mask == 0)
        {
            var run = VarUInt();
            if (run == 0)
            {
                throw new RecordingFormatException("a run of unchanged frames is empty");
            }

            unchangedLeft = run - 1;
            return true;
        }

        Apply(mask);
        next = frame;
        return true;
    }

    /// <summary>Reads one frame written whole (every group), as the state before a flight is kept.</summary>
    public RecordedFrame ReadWhole()
    {
        Apply(FrameEncoding.AllGroups);
        return frame;
    }

    private void Apply(byte mask)
    {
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
            delta = Float();
        }

        if ((mask & FrameEncoding.ScreenGroup) != 0)
        {
            width = (int)Math.Min(VarUInt(), ushort.MaxValue);
            height = (int)Math.Min(VarUInt(), ushort.MaxValue);
            var flags = Byte();
            focused = (flags & FrameEncoding.FocusedFlag) != 0;
            paused = (flags & FrameEncoding.PausedFlag) != 0;
        }

        frame = new RecordedFrame(delta, width, height, focused, paused);
        if ((mask & FrameEncoding.KeyGroup) != 0)
        {
            for (var at = 0; at < FrameEncoding.KeyCount; at += 8)
            {
                var bits = Byte();
                for (var bit = 0; bit < 8 && at + bit < FrameEncoding.KeyCount; bit++)
                {
                    State.SetKey((Key)(at + bit), (bits & (1 << bit)) != 0);
                }
            }
        }

        if ((mask & FrameEncoding.MouseGroup) != 0)
        {
            var buttons = Byte();
            for (var b = 0; b < FrameEncoding.MouseButtonCount; b++)
            {
                State.SetMouseButton((MouseButton)b, (buttons & (1 << b)) != 0);
            }

            State.MousePosition = Vector();
            State.ScrollDelta = Vector();
        }

        if ((mask & FrameEncoding.GamepadGroup) != 0)
        {
            State.GamepadConnected = Byte() != 0;
            var buttons = VarUInt();
            for (var b = 0; b < FrameEncoding.GamepadButtonCount; b++)
            {
                State.SetGamepadButton((GamepadButton)b, (buttons & (1u << b)) != 0);
            }

            State.LeftStick = Vector();
            State.RightStick = Vector();
        }

        if ((mask & FrameEncoding.GravityGroup) != 0)
        {
            State.GravitySensorAvailable = Byte() != 0;
            State.Gravity = new Vector3(Float(), Float(), Float());
        }

        if ((mask & FrameEncoding.TouchGroup) != 0)
        {
            var count = Byte();
            if (count > InputDeviceState.MaximumTouches)
            {
                throw new RecordingFormatException($"a frame holds {count} touches");
            }

            State.ClearTouches();
            for (var i = 0; i < count; i++)
            {
                var finger = (int)UInt32();
                var at = Vector();
                var phase = Byte();
                if (phase > (byte)TouchPhase.Canceled)
                {
                    throw new RecordingFormatException("a touch has no known phase");
                }

                State.AddTouch(finger, at, (TouchPhase)phase);
            }
        }
    }

    private byte Byte() => position < bytes.Length ? bytes[position++] : throw new RecordingFormatException("its frames end early");

    private uint UInt32()
    {
        if (bytes.Length - position < 4)
        {
            throw new RecordingFormatException("its frames end early");
        }

        var value = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(position, 4));
        position += 4;
        return value;
    }

    private float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    private Vector2 Vector() => new(Float(), Float());

    private uint VarUInt()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        throw new RecordingFormatException("a number in its frames runs on past five bytes");
    }
}
