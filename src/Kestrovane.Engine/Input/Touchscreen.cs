namespace Kestrovane.Engine.Input;

/// <summary>This frame's touches. Positions are screen pixels, origin bottom-left, y up.</summary>
public static class Touchscreen
{
    public static int TouchCount => InputSystem.Current.State.TouchCount;

    public static Touch GetTouch(int index) => InputSystem.Current.State.GetTouch(index);

    /// <summary>True while any finger is on the screen (ended and canceled touches do not count).</summary>
    public static bool AnyTouchPressed
    {
        get
        {
            var state = InputSystem.Current.State;
            for (var i = 0; i < state.TouchCount; i++)
            {
                if (state.GetTouch(i).IsPressed)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
