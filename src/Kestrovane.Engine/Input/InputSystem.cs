using System.Numerics;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Input;

/// <summary>
/// The input of one engine runtime: this frame's and last frame's device state and the actions the game adds. The
/// engine loop calls <see cref="BeginFrame"/> once per frame before anything else runs; the static facades
/// (<see cref="Keyboard"/>, <see cref="Mouse"/>, <see cref="Touchscreen"/>, <see cref="Gamepad"/>,
/// <see cref="GravitySensor"/>, <see cref="InputActions"/>) read <see cref="Current"/>.
/// </summary>
public sealed class InputSystem
{
    private readonly List<InputAction> actions = [];
    private bool hasPolled;

    /// <summary>The input the facades read, the current runtime's. A fresh system stands in until a host installs its own.</summary>
    public static InputSystem Current
    {
        get => EngineRuntime.Current.State<Installed>().System;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EngineRuntime.Current.State<Installed>().System = value;
        }
    }

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Whether the game has switched the gravity sensor on; readings are zero while it is off.</summary>
    public bool GravitySensorEnabled { get; set; }

    internal InputDeviceState State { get; } = new();

    internal InputDeviceState PreviousState { get; } = new();

    /// <summary>Mouse movement since the previous frame; zero in the first frame.</summary>
    internal Vector2 MouseDelta { get; private set; }

    /// <summary>Adds an action; paths are unique.</summary>
    public void AddAction(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (FindAction(action.Path) is not null)
        {
            throw new InvalidOperationException($"An input action '{action.Path}' already exists.");
        }

        actions.Add(action);
    }

    /// <summary>The action at "Map/Action", or null.</summary>
    public InputAction? FindAction(string path)
    {
        foreach (var action in actions)
        {
            if (string.Equals(action.Path, path, StringComparison.Ordinal))
            {
                return action;
            }
        }

        return null;
    }

    /// <summary>Keeps last frame's state, polls this frame's from the source and updates the actions.</summary>
    public void BeginFrame(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        PreviousState.CopyFrom(State);
        State.Clear();
        source.Poll(State);

        MouseDelta = hasPolled ? State.MousePosition - PreviousState.MousePosition : Vector2.Zero;
        FillTouchDeltas();
        hasPolled = true;

        for (var i = 0; i < actions.Count; i++)
        {
            actions[i].Update(State);
        }
    }

    private void FillTouchDeltas()
    {
        for (var i = 0; i < State.TouchCount; i++)
        {
            var touch = State.GetTouch(i);
            var previousIndex = touch.Phase == TouchPhase.Began ? -1 : PreviousState.IndexOfTouch(touch.FingerId);
            var delta = previousIndex < 0 ? Vector2.Zero : touch.Position - PreviousState.GetTouch(previousIndex).Position;
            State.SetTouchAt(i, new Touch(touch.FingerId, touch.Position, delta, touch.Phase));
        }
    }

    private sealed class Installed
    {
        public InputSystem System { get; set; } = new();
    }
}
