namespace Kestrovane.Engine.Input;

/// <summary>The project-wide actions of the current input system.</summary>
public static class InputActions
{
    /// <summary>The action at a path such as "Player/Thrust"; null when there is none.</summary>
    public static InputAction? Find(string path) => InputSystem.Current.FindAction(path);
}
