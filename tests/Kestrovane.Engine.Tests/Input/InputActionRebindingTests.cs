/*
 * Replaces the key bindings of existing actions and checks that only the keys change, while
 * gamepad bindings go on working. Input is scripted through the headless host and read by running
 * whole frames.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;

namespace Kestrovane.Engine.Tests.Input;

public class InputActionRebindingTests
{
    [Fact]
    public void Replacing_the_keys_keeps_the_pad_and_reads_the_new_keys_from_the_next_frame()
    {
        var host = new HeadlessHost();
        TestActions.AddTo(host.InputSystem);
        var thrust = InputActions.Find(TestActions.Thrust)!;
        // Drops Space, W and the up arrow together. K and the pad's South button remain, hence the
        // count of 2 below.
        thrust.SetKeyBindings(InputBinding.FromKey(Key.K));

        host.Input.HoldKey(Key.Space);
        host.RunFrame();
        Assert.False(thrust.IsPressed());
        host.Input.ReleaseKey(Key.Space);
        host.Input.HoldKey(Key.K);
        host.RunFrame();
        Assert.True(thrust.IsPressed());
        host.Input.ReleaseKey(Key.K);

        host.Input.ConnectGamepad();
        host.Input.PressGamepadButton(GamepadButton.South);
        host.RunFrame();
        Assert.True(thrust.IsPressed());
        Assert.Equal(2, thrust.Bindings.Count);

        var move = InputActions.Find(TestActions.Move)!;
        // The arguments are up, down, left and right, so L steers right and reads as (1, 0).
        move.SetKeyBindings(InputBinding.FromKeys(null, null, Key.J, Key.L));
        host.Input.HoldKey(Key.L);
        host.RunFrame();
        Assert.Equal(Vector2.UnitX, move.ReadVector2());
        // The new keys, the stick and the D-pad.
        Assert.Equal(3, move.Bindings.Count);
    }
}
