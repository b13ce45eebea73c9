/*
 * Checks how touch and tilt input becomes thrust and steering, and how the layout follows the
 * screen's safe area. The tilt formulas are tested as plain functions, the stored mode and the
 * fitter in a bare FlightTestWorld, and the hold buttons and gravity sensor in the full flight
 * scene. Flight tests that press or steer first run to player control, then feed pointer events or
 * sensor readings and run frames before reading the controllers. Screen and Time are static, so
 * the tests that change them restore them in a finally block.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;
using Kestrovane.Tests.Scenes;

namespace Kestrovane.Tests.Presentation.UI;

public class MobileControlsTests
{
    /// <summary>
    /// The dead zone is taken off the deviation, the rest is multiplied by 2.5 and limited to 1,
    /// and the sign is kept. So 0.076 gives 0.001 × 2.5 = 0.0025, 0.475 gives 0.4 × 2.5 = 1, and
    /// -0.3 gives -(0.225 × 2.5) = -0.5625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.075f, 0f)]
    [InlineData(0.076f, 0.0025f)]
    [InlineData(0.475f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.3f, -0.5625f)]
    public void TiltTargetIsZeroInTheDeadZoneAndFullAtPointFourSevenFive(float deviation, float expected) =>
        Assert.Equal(expected, MobileControlModeController.TiltTarget(deviation, 0.075f, 2.5f), 4);

    [Fact]
    public void OneSmoothingStepMovesByOneMinusExpOfTheStepOverTheTimeConstant()
    {
        // The share of the remaining distance covered in one step: 0.01667 / 0.08 is about 0.208,
        // and 1 - exp(-0.208) is about 0.19.
        var k = 1f - MathF.Exp(-(1f / 60f) / 0.08f);
        Assert.Equal(k, MobileControlModeController.SmoothTilt(0f, 1f, 0.08f, 1f / 60f), 5);
        // A time constant of zero must jump straight to the target, since dividing by it would
        // give no usable factor.
        Assert.Equal(0.4f, MobileControlModeController.SmoothTilt(0.2f, 0.4f, 0f, 1f / 60f));
    }

    [Theory]
    [InlineData(0, ControlMode.Touch)]
    [InlineData(1, ControlMode.Tilt)]
    [InlineData(2, ControlMode.Touch)]
    [InlineData(-1, ControlMode.Touch)]
    public void StoredModesLoadAsTiltOnlyForOne(int stored, ControlMode expected)
    {
        // The world comes first because it installs the store that the next line writes to.
        using var world = new FlightTestWorld();
        Preferences.SetInt(ControlModePreferences.ControlModeKey, stored);
        Assert.Equal(expected, ControlModePreferences.Load());
    }

    /// <summary>
    /// The anchors are the edges of the safe area divided by the screen size: 900 / 960 = 0.9375
    /// for the cut-off top, and 40 / 960 = 0.041667 to 920 / 960 = 0.958333 for the landscape row.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0f, 540f, 960f, 0f, 0f, 1f, 1f)]
    [InlineData(540, 960, 0f, 0f, 540f, 900f, 0f, 0f, 1f, 0.9375f)]
    [InlineData(960, 540, 40f, 0f, 880f, 540f, 0.041667f, 0f, 0.958333f, 1f)]
    public void TheSafeAreaBecomesTheRectanglesAnchors(int width, int height, float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        using var world = new FlightTestWorld();
        try
        {
            Screen.SetSize(width, height);
            Screen.SetSafeArea(new Rect(x, y, w, h));
            // The screen is set up before the component is added, and no frame runs before the
            // checks, so the fitter has to fit its rectangle as it is added.
            var fitter = new GameObject("Fitted").AddComponent<SafeAreaFitter>();
            var rect = fitter.GetComponent<RectTransform>()!;
            Assert.Equal(minX, rect.AnchorMin.X, 4);
            Assert.Equal(minY, rect.AnchorMin.Y, 4);
            Assert.Equal(maxX, rect.AnchorMax.X, 4);
            Assert.Equal(maxY, rect.AnchorMax.Y, 4);
            // With no offset left over, the lower corner lies exactly on its anchor.
            Assert.Equal(Vector2.Zero, rect.OffsetMin);

            // A change is re-fitted in the frame it is seen.
            Screen.SetSafeArea(new Rect(0f, 0f, width, height / 2f));
            world.Host.RunFrame();
            Assert.Equal(0.5f, rect.AnchorMax.Y, 4);
        }
        finally
        {
            // The size and safe area are static and would otherwise reach the next test.
            Screen.Reset();
        }
    }

    [Fact]
    public void TwoPointersHoldTheThrustAreaUntilTheLastLiftsAndTheForwardedPressCountsOnce()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        flight.RunUntilPlayerControl();
        var areaObject = GameObject.Find(LaunchPrototypeControls.ScreenThrustAreaName)!;
        var area = areaObject.GetComponent<MobileHoldButton>()!;
        var look = areaObject.GetComponent<CameraLookDragArea>()!;
        // Two pointer ids stand for two fingers; the area has to tell them apart to know when the
        // last one lifts.
        var first = new PointerEventData { PointerId = 1, Button = PointerButton.Left };
        var second = new PointerEventData { PointerId = 2, Button = PointerButton.Left };

        // The event system hands the same press to the area directly and through the look area.
        area.OnPointerDown(first);
        // Pointer 1 now arrives a second time, forwarded by the look area, while pointer 2 arrives
        // only through the look area.
        look.OnPointerDown(first);
        look.OnPointerDown(second);
        flight.Frame();
        Assert.True(flight.Thrust.IsApplyingThrust);
        // Both routes report the release of pointer 1 as well. Neither call may drop the hold,
        // because pointer 2 is still down.
        look.OnPointerUp(first);
        area.OnPointerUp(first);
        flight.Frame();
        Assert.True(area.IsHeld);
        Assert.True(flight.Thrust.IsApplyingThrust);
        look.OnPointerUp(second);
        flight.Frame();
        Assert.False(area.IsHeld);
        Assert.False(flight.Thrust.IsApplyingThrust);
    }

    [Fact]
    public void APressRefusedWhilePausedStaysRefusedOnRelease()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        flight.RunUntilPlayerControl();
        var left = GameObject.Find(LaunchPrototypeControls.LeftButtonName)!.GetComponent<MobileHoldButton>()!;
        var press = new PointerEventData { PointerId = 7, Button = PointerButton.Left };
        // A scale of zero is what a pause looks like to the button, and it is enough to make it
        // refuse input.
        Time.TimeScale = 0f;
        try
        {
            Assert.False(left.CanAcceptInput);
            left.OnPointerDown(press);
            Assert.False(left.IsHeld);
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        // The release of a press that was never accepted must change nothing, even though time is
        // running again.
        left.OnPointerUp(press);
        Assert.False(left.IsHeld);

        // The same pointer id is accepted now, so the earlier refusal leaves no trace that would
        // block a new press.
        left.OnPointerDown(press);
        Assert.True(left.IsHeld);
        flight.Frame();
        Assert.True(flight.Tilt.CurrentSteeringInput < 0f);
        // The reset has to reach the button as well as the steering value, without a frame in
        // between. A button still held would steer again in the next frame.
        flight.Tilt.ResetInputState();
        Assert.False(left.IsHeld);
        Assert.Equal(0f, flight.Tilt.CurrentSteeringInput);
    }

    [Fact]
    public void HoldingTheMouseAnywhereThrustsThroughTheEventSystem()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        flight.RunUntilPlayerControl();
        flight.Input.MoveMouse(new Vector2(270f, 480f));
        flight.Input.PressMouse(MouseButton.Left);
        // Real mouse input is used here instead of direct handler calls, so two frames are allowed
        // for the press to pass through the event system to the thrust controller.
        flight.Frame();
        flight.Frame();
        Assert.True(flight.Thrust.IsApplyingThrust);
        flight.Input.ReleaseMouse(MouseButton.Left);
        flight.Frame();
        flight.Frame();
        Assert.False(flight.Thrust.IsApplyingThrust);
    }

    [Fact]
    public void TouchModeShowsTheBankButtonsAndTiltWithoutASensorHidesThemWithOneWarning()
    {
        // The first flight is disposed at the end of this block, before the second is created,
        // because both use the same static scene and preference state.
        using (var touch = new LaunchPrototypeSceneFlight())
        {
            Assert.True(GameObject.Find(LaunchPrototypeControls.LeftButtonName)!.ActiveSelf);
            Assert.True(GameObject.Find(LaunchPrototypeControls.RightButtonName)!.ActiveSelf);
        }

        // The mode is written before the scene loads, since the controller picks its layout from
        // the stored value when it starts.
        using var tilt = new LaunchPrototypeSceneFlight(beforeLoad: _ => Preferences.SetInt(ControlModePreferences.ControlModeKey, 1));
        var controller = GameObject.FindFirstObjectByType<MobileControlModeController>()!;
        Assert.Equal(ControlMode.Tilt, controller.SelectedMode);
        // No gravity reading was ever supplied, so the chosen mode stays tilt while its sensor
        // counts as missing.
        Assert.False(controller.IsTiltAvailable);
        Assert.False(controller.leftControl!.ActiveSelf);
        Assert.False(controller.rightControl!.ActiveSelf);
        Assert.True(controller.screenThrustArea!.ActiveSelf);
        // Exactly one matching warning is allowed, so repeating it every frame would fail.
        Assert.Single(tilt.World.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message == MobileControlModeController.TiltUnavailableMessage);
    }

    [Fact]
    public void TiltSteersFromTheStartingAttitudeAndGivesTheSensorBackAsItFoundIt()
    {
        using var flight = new LaunchPrototypeSceneFlight(beforeLoad: world =>
        {
            Preferences.SetInt(ControlModePreferences.ControlModeKey, 1);
            // The reading has to exist before the scene loads, or the controller would find no
            // sensor and treat tilt as unavailable.
            world.Host.Input.SetGravity(new Vector3(0.2f, -0.98f, 0f));
            world.Host.RunFrame(); // the sensor is seen from the first poll on
        });
        var controller = GameObject.FindFirstObjectByType<MobileControlModeController>()!;
        Assert.True(controller.IsTiltAvailable);
        Assert.True(GravitySensor.IsEnabled);
        flight.RunUntilPlayerControl();
        // The device is already tilted by 0.2, yet steering is zero, so this attitude serves as
        // the neutral one.
        Assert.Equal(0f, flight.Tilt.CurrentSteeringInput);

        // Level is where the flight began: 0.2 + 0.475 is full right; NaN readings are skipped.
        flight.Input.SetGravity(new Vector3(0.675f, -0.7f, 0f));
        // Smoothing approaches full steering gradually, so the test allows 60 frames and compares
        // to two decimals.
        for (var i = 0; i < 60; i++)
        {
            flight.Frame();
        }

        Assert.Equal(1f, flight.Tilt.CurrentSteeringInput, 2);
        flight.Input.SetGravity(new Vector3(float.NaN, 0f, 0f));
        flight.Frame();
        Assert.True(float.IsFinite(flight.Tilt.CurrentSteeringInput));

        // The sensor was off before the controller switched it on, so destroying the controller
        // has to switch it off again.
        EngineObject.DestroyImmediate(controller.GameObject);
        Assert.False(GravitySensor.IsEnabled);
    }
}
