using System.Numerics;

namespace Kestrovane.Engine.Input;

/// <summary>
/// The phone's gravity sensor. A desktop has none: <see cref="IsAvailable"/> is false there. Readings are in
/// units of standard gravity in the device frame (x to the screen's right, y to its top, z out of it); rolling
/// the phone to the right makes x positive.
/// </summary>
public static class GravitySensor
{
    public static bool IsAvailable => InputSystem.Current.State.GravitySensorAvailable;

    /// <summary>Sensors start switched off to save power; whoever enables one should disable it again.</summary>
    public static bool IsEnabled => InputSystem.Current.GravitySensorEnabled;

    public static void Enable() => InputSystem.Current.GravitySensorEnabled = true;

    public static void Disable() => InputSystem.Current.GravitySensorEnabled = false;

    /// <summary>Zero unless the sensor is available and enabled.</summary>
    public static Vector3 Gravity
    {
        get
        {
            var input = InputSystem.Current;
            return input.State.GravitySensorAvailable && input.GravitySensorEnabled ? input.State.Gravity : Vector3.Zero;
        }
    }
}
