using System.Numerics;

namespace Kestrovane.Engine.Input;

/// <summary>
/// What the input devices report in one frame; the host's <see cref="IInputSource"/> fills it. Screen positions
/// (mouse and touches) are in pixels with the origin at the bottom-left corner and y pointing up. Filling it
/// never allocates.
/// </summary>
public sealed class InputDeviceState
{
    /// <summary>More fingers than this are dropped; phones report ten at most.</summary>
    public const int MaximumTouches = 10;

    private static readonly int keyCount = Enum.GetValues<Key>().Length;
    private static readonly int gamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int mouseButtonCount = Enum.GetValues<MouseButton>().Length;

    private readonly bool[] keys = new bool[keyCount];
    private readonly bool[] mouseButtons = new bool[mouseButtonCount];
    private readonly bool[] gamepadButtons = new bool[gamepadButtonCount];
    private readonly Touch[] touches = new Touch[MaximumTouches];

    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame; y is the usual vertical wheel, positive away from the user.</summary>
    public Vector2 ScrollDelta { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Left stick, each axis −1..1, y up; raw, before any dead zone.</summary>
    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public bool GravitySensorAvailable { get; set; }

    /// <summary>
    /// Gravity in the device frame in units of standard gravity: x to the screen's right, y to its top, z out of
    /// the screen. A phone held upright reads (0, −1, 0); rolling it to the right makes x positive.
    /// </summary>
    public Vector3 Gravity { get; set; }

    public int TouchCount { get; private set; }

    public bool IsKeyDown(Key key) => (uint)key < (uint)keys.Length && keys[(int)key];

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)keys.Length)
        {
            keys[(int)key] = down;
        }
    }

    public bool AnyKeyDown => keys.AsSpan().Contains(true);

    public bool IsMouseButtonDown(MouseButton button) =>
        (uint)button < (uint)mouseButtons.Length && mouseButtons[(int)button];

    public void SetMouseButton(MouseButton button, bool down)
    {
        if ((uint)button < (uint)mouseButtons.Length)
        {
            mouseButtons[(int)button] = down;
        }
    }

    public bool IsGamepadButtonDown(GamepadButton button) =>
        (uint)button < (uint)gamepadButtons.Length && gamepadButtons[(int)button];

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if ((uint)button < (uint)gamepadButtons.Length)
        {
            gamepadButtons[(int)button] = down;
        }
    }

    public Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, TouchCount);
        return touches[index];
    }

    /// <summary>Adds a finger for this frame; the delta is worked out by the input system. Returns false when full.</summary>
    public bool AddTouch(int fingerId, Vector2 position, TouchPhase phase)
    {
        if (TouchCount == touches.Length)
        {
            return false;
        }

        touches[TouchCount++] = new Touch(fingerId, position, Vector2.Zero, phase);
        return true;
    }

    public void ClearTouches() => TouchCount = 0;

    internal int IndexOfTouch(int fingerId)
    {
        for (var i = 0; i < TouchCount; i++)
        {
            if (touches[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    internal void SetTouchAt(int index, Touch touch) => touches[index] = touch;

    internal void RemoveTouchAt(int index)
    {
        Array.Copy(touches, index + 1, touches, index, TouchCount - index - 1);
        TouchCount--;
    }

    /// <summary>Everything released, nothing connected, no sensor.</summary>
    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        Array.Clear(gamepadButtons);
        TouchCount = 0;
        MousePosition = Vector2.Zero;
        ScrollDelta = Vector2.Zero;
        GamepadConnected = false;
        LeftStick = Vector2.Zero;
        RightStick = Vector2.Zero;
        GravitySensorAvailable = false;
        Gravity = Vector3.Zero;
    }

    public void CopyFrom(InputDeviceState other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.mouseButtons, mouseButtons, mouseButtons.Length);
        Array.Copy(other.gamepadButtons, gamepadButtons, gamepadButtons.Length);
        Array.Copy(other.touches, touches, other.TouchCount);
        TouchCount = other.TouchCount;
        MousePosition = other.MousePosition;
        ScrollDelta = other.ScrollDelta;
        GamepadConnected = other.GamepadConnected;
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
        GravitySensorAvailable = other.GravitySensorAvailable;
        Gravity = other.Gravity;
    }
}
