namespace Kestrovane.Engine.Input;

public enum InputActionType
{
    /// <summary>Pressed or not; starts and performs at the press point, cancels on release.</summary>
    Button = 0,

    /// <summary>A continuous 2D value; performs on every change, cancels when it returns to zero.</summary>
    Value = 1,
}
