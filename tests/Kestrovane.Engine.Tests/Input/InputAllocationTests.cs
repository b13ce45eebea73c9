/*
 * Guards the input path against garbage: it runs frames in which keys, stick, mouse and touch keep
 * changing, and requires that the thread allocates no bytes. Action callbacks are subscribed too,
 * so that raising events is measured along with polling.
 */
using System.Numerics;
using Kestrovane.Engine.Input;

namespace Kestrovane.Engine.Tests.Input;

public sealed class InputAllocationTests : InputTestBase
{
    [Fact]
    public void A_thousand_frames_with_every_device_busy_allocate_nothing()
    {
        var thrust = InputActions.Find("Player/Thrust")!;
        var move = InputActions.Find("Player/Move")!;
        var events = 0;
        thrust.Started += _ => events++;
        thrust.Canceled += _ => events++;
        move.Performed += _ => events++;
        Script.BeginTouch(1, Vector2.Zero);
        Script.SetGravity(new Vector3(0, -1, 0));

        void RunFrames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // Keys go down on even frames and up on odd ones, so each frame changes the thrust
                // action.
                if (i % 2 == 0)
                {
                    Script.HoldKey(Key.Space);
                    Script.HoldKey(Key.A);
                }
                else
                {
                    Script.ReleaseKey(Key.Space);
                    Script.ReleaseKey(Key.A);
                }

                Script.SetLeftStick(new Vector2(i % 3 * 0.5f, 0));
                Script.MoveMouse(new Vector2(i, i));
                Script.MoveTouch(1, new Vector2(i, 0));
                Frame();
                _ = Keyboard.WasPressedThisFrame(Key.Escape) | Keyboard.AnyKeyHeld | Touchscreen.AnyTouchPressed;
                _ = Mouse.Delta + Gamepad.LeftStick + move.ReadVector2();
                _ = InputActions.Find("Player/Move");
            }
        }

        // Warms up first, so that one-time allocations fall outside the measured stretch.
        RunFrames(10);
        var before = AllocationMeter.Start();
        RunFrames(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success. Thrust alone changes once in each of the 1010 frames,
        // warm-up included, which already exceeds 1000.
        Assert.True(events > 1000, $"only {events} events: the frames did not exercise the actions");
    }
}
