/*
 * Compresses a flight's frames by comparing each one with the last frame written. Append asks
 * Changes for a mask of the groups that differ: a zero mask only lengthens the pending run, and
 * any other closes that run, then writes the mask and its groups. Finish closes the last run and
 * returns the bytes. WriteWhole is separate from that stream and writes a single frame with no
 * mask in front. Write fixes the group order and field widths, which must match
 * FrameDecoder.Apply.
 */
using System.Numerics;
using Kestrovane.Engine.Input;

namespace Kestrovane.Recording;

/// <summary>
/// Appends frames to a <see cref="FrameChunks"/>, writing only what changed since the frame before and folding runs
/// of unchanged frames into one count. Appending allocates nothing.
/// </summary>
internal sealed class FrameEncoder
{
    private readonly FrameChunks output = new();
    /// <summary>
    /// Input of the last frame written. It needs no update during a run, because those frames
    /// matched it bit for bit.
    /// </summary>
    private readonly InputDeviceState previous = new();
    private RecordedFrame previousFrame;
    /// <summary>
    /// Frames counted as repeats but not yet in the output; Append and Finish write them out
    /// through FlushRun.
    /// </summary>
    private uint unchangedRun;
    /// <summary>
    /// False until the first Append, which then writes every group, since there is no earlier frame
    /// for a reader to take missing values from.
    /// </summary>
    private bool started;

    public int FrameCount { get; private set; }

    /// <summary>
    /// Counts the pending run as if it were closed now: a run of 200 adds one zero mask byte and
    /// two count bytes, so 3.
    /// </summary>
    public int ByteCount => output.Length + (unchangedRun > 0 ? 1 + VarLength(unchangedRun) : 0);

    public void Append(in RecordedFrame frame, InputDeviceState state)
    {
        var mask = started ? Changes(frame, state) : FrameEncoding.AllGroups;
        started = true;
        FrameCount++;
        if (mask == 0)
        {
            unchangedRun++;
            return;
        }

        // The run came before this frame, so it must be written before this frame's mask or the
        // frames would decode in the wrong order.
        FlushRun();
        output.Add(mask);
        Write(output, mask, frame, state);
        previousFrame = frame;
        // Copied after writing, so the next comparison is against this frame even if the caller
        // polls into the same state object again.
        previous.CopyFrom(state);
    }

    /// <summary>The frames so far, the last run of unchanged ones closed.</summary>
    public byte[] Finish()
    {
        // Closing the run resets it, so a second call without an Append between returns the same
        // bytes.
        FlushRun();
        return output.ToArray();
    }

    /// <summary>Writes every group of one state, as the start of a recording keeps the frame before the flight.</summary>
    public static void WriteWhole(FrameChunks output, in RecordedFrame frame, InputDeviceState state) =>
        Write(output, FrameEncoding.AllGroups, frame, state);

    private void FlushRun()
    {
        // Needed because the decoder refuses a run of zero frames.
        if (unchangedRun == 0)
        {
            return;
        }

        // The zero mask marks a run: 300 unchanged frames become 00 AC 02.
        output.Add(0);
        output.AddVarUInt(unchangedRun);
        unchangedRun = 0;
    }

    /// <summary>
    /// Counts the bytes FrameChunks.AddVarUInt would write, seven bits to a byte: 127 takes 1, 128
    /// takes 2 and the largest uint takes 5. The two loops must stay in step or ByteCount goes
    /// wrong.
    /// </summary>
    private static int VarLength(uint value)
    {
        var length = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            length++;
        }

        return length;
    }

    /// <summary>
    /// Builds the mask by comparing with the last written frame; 0 means nothing differs. Floats
    /// are compared by their bits, so a change from 0 to -0 counts.
    /// </summary>
    private byte Changes(in RecordedFrame frame, InputDeviceState state)
    {
        byte mask = 0;
        if (BitConverter.SingleToUInt32Bits(frame.DeltaSeconds) != BitConverter.SingleToUInt32Bits(previousFrame.DeltaSeconds))
        {
            mask |= FrameEncoding.DeltaGroup;
        }

        if (frame.Width != previousFrame.Width || frame.Height != previousFrame.Height || frame.Focused != previousFrame.Focused || frame.Paused != previousFrame.Paused)
        {
            mask |= FrameEncoding.ScreenGroup;
        }

        for (var k = 0; k < FrameEncoding.KeyCount; k++)
        {
            if (state.IsKeyDown((Key)k) != previous.IsKeyDown((Key)k))
            {
                mask |= FrameEncoding.KeyGroup;
                // One differing key is enough, because the group stores the state of all keys.
                break;
            }
        }

        if (MouseDiffers(state))
        {
            mask |= FrameEncoding.MouseGroup;
        }

        if (GamepadDiffers(state))
        {
            mask |= FrameEncoding.GamepadGroup;
        }

        if (state.GravitySensorAvailable != previous.GravitySensorAvailable || !Same(state.Gravity, previous.Gravity))
        {
            mask |= FrameEncoding.GravityGroup;
        }

        if (TouchesDiffer(state))
        {
            mask |= FrameEncoding.TouchGroup;
        }

        return mask;
    }

    private bool MouseDiffers(InputDeviceState state)
    {
        for (var b = 0; b < FrameEncoding.MouseButtonCount; b++)
        {
            if (state.IsMouseButtonDown((MouseButton)b) != previous.IsMouseButtonDown((MouseButton)b))
            {
                return true;
            }
        }

        return !Same(state.MousePosition, previous.MousePosition) || !Same(state.ScrollDelta, previous.ScrollDelta);
    }

    private bool GamepadDiffers(InputDeviceState state)
    {
        if (state.GamepadConnected != previous.GamepadConnected)
        {
            return true;
        }

        for (var b = 0; b < FrameEncoding.GamepadButtonCount; b++)
        {
            if (state.IsGamepadButtonDown((GamepadButton)b) != previous.IsGamepadButtonDown((GamepadButton)b))
            {
                return true;
            }
        }

        return !Same(state.LeftStick, previous.LeftStick) || !Same(state.RightStick, previous.RightStick);
    }

    private bool TouchesDiffer(InputDeviceState state)
    {
        // Equal counts are established first, so the loop below can use one index for both lists.
        if (state.TouchCount != previous.TouchCount)
        {
            return true;
        }

        // Touches are compared slot by slot, so the same fingers in another order count as a
        // change and the order is preserved.
        for (var i = 0; i < state.TouchCount; i++)
        {
            var a = state.GetTouch(i);
            var b = previous.GetTouch(i);
            if (a.FingerId != b.FingerId || a.Phase != b.Phase || !Same(a.Position, b.Position))
            {
                return true;
            }
        }

        return false;
    }

    // Bits, not values: -0 and 0 or two NaNs must not be folded together in a record that promises the same bits back.
    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    /// <summary>
    /// Writes the groups named by the mask, in ascending bit order, but not the mask itself; Append
    /// adds that first. A reader has no field markers to go by, so any change of order or width
    /// here must also be made in FrameDecoder.Apply.
    /// </summary>
    private static void Write(FrameChunks output, byte mask, in RecordedFrame frame, InputDeviceState state)
    {
        if ((mask & FrameEncoding.DeltaGroup) != 0)
        {
            output.AddFloat(frame.DeltaSeconds);
        }

        if ((mask & FrameEncoding.ScreenGroup) != 0)
        {
            output.AddVarUInt((uint)frame.Width);
            output.AddVarUInt((uint)frame.Height);
            output.Add((byte)((frame.Focused ? FrameEncoding.FocusedFlag : 0) | (frame.Paused ? FrameEncoding.PausedFlag : 0)));
        }

        if ((mask & FrameEncoding.KeyGroup) != 0)
        {
            // Packs eight keys to a byte, lowest bit first; when the key count is not a multiple
            // of 8, the last byte's spare bits stay 0.
            for (var at = 0; at < FrameEncoding.KeyCount; at += 8)
            {
                byte bits = 0;
                for (var bit = 0; bit < 8 && at + bit < FrameEncoding.KeyCount; bit++)
                {
                    bits |= state.IsKeyDown((Key)(at + bit)) ? (byte)(1 << bit) : (byte)0;
                }

                output.Add(bits);
            }
        }

        if ((mask & FrameEncoding.MouseGroup) != 0)
        {
            byte buttons = 0;
            for (var b = 0; b < FrameEncoding.MouseButtonCount; b++)
            {
                buttons |= state.IsMouseButtonDown((MouseButton)b) ? (byte)(1 << b) : (byte)0;
            }

            output.Add(buttons);
            AddVector(output, state.MousePosition);
            AddVector(output, state.ScrollDelta);
        }

        if ((mask & FrameEncoding.GamepadGroup) != 0)
        {
            output.Add(state.GamepadConnected ? (byte)1 : (byte)0);
            // Sent as a variable-length number, so a pad with only its first seven buttons in use
            // costs one byte.
            uint buttons = 0;
            for (var b = 0; b < FrameEncoding.GamepadButtonCount; b++)
            {
                buttons |= state.IsGamepadButtonDown((GamepadButton)b) ? 1u << b : 0u;
            }

            output.AddVarUInt(buttons);
            AddVector(output, state.LeftStick);
            AddVector(output, state.RightStick);
        }

        if ((mask & FrameEncoding.GravityGroup) != 0)
        {
            output.Add(state.GravitySensorAvailable ? (byte)1 : (byte)0);
            output.AddFloat(state.Gravity.X);
            output.AddFloat(state.Gravity.Y);
            output.AddFloat(state.Gravity.Z);
        }

        if ((mask & FrameEncoding.TouchGroup) != 0)
        {
            // The count comes first because the list varies in length; each touch then takes 13
            // bytes: 4 for the finger, 8 for the position and 1 for the phase.
            output.Add((byte)state.TouchCount);
            for (var i = 0; i < state.TouchCount; i++)
            {
                var touch = state.GetTouch(i);
                output.AddUInt32((uint)touch.FingerId);
                AddVector(output, touch.Position);
                output.Add((byte)touch.Phase);
            }
        }
    }

    private static void AddVector(FrameChunks output, Vector2 value)
    {
        output.AddFloat(value.X);
        output.AddFloat(value.Y);
    }
}
