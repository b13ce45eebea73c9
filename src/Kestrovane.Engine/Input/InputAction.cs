using System.Numerics;

namespace Kestrovane.Engine.Input;

/// <summary>
/// A named game input fed by several bindings; the binding with the largest magnitude wins each frame. The
/// input system updates it once per frame and raises its events from there.
/// </summary>
public sealed class InputAction
{
    /// <summary>Actuation at which an action counts as pressed.</summary>
    public const float PressPoint = 0.5f;

    private InputBinding[] bindings;
    private Vector2 value;
    private bool pressed;
    private bool wasPressed;
    private bool inProgress;

    public InputAction(string path, InputActionType type, params InputBinding[] bindings)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(bindings);
        Path = path;
        Name = path[(path.LastIndexOf('/') + 1)..];
        Type = type;
        this.bindings = (InputBinding[])bindings.Clone();
    }

    /// <summary>Started when a button reaches the press point or a value leaves zero.</summary>
    public event Action<InputAction>? Started;

    /// <summary>Raised with <see cref="Started"/> for a button; for a value, on every frame its value changes.</summary>
    public event Action<InputAction>? Performed;

    /// <summary>A button released, a value back to zero, or the action disabled while either was in progress.</summary>
    public event Action<InputAction>? Canceled;

    /// <summary>The full path, "Map/Action".</summary>
    public string Path { get; }

    /// <summary>The last part of the path.</summary>
    public string Name { get; }

    public InputActionType Type { get; }

    public bool Enabled { get; private set; } = true;

    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool IsPressed() => pressed;

    public bool WasPressedThisFrame() => pressed && !wasPressed;

    public bool WasReleasedThisFrame() => wasPressed && !pressed;

    public Vector2 ReadVector2() => value;

    /// <summary>The actuation, the length of the value (0 or 1 for keys and buttons).</summary>
    public float ReadFloat() => value.Length();

    /// <summary>Replaces every binding (a rebinding); the value is read from the new ones from the next frame.</summary>
    public void SetBindings(params InputBinding[] replacement)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        bindings = (InputBinding[])replacement.Clone();
    }

    /// <summary>
    /// Replaces the keyboard bindings with <paramref name="keys"/> and keeps every other one (gamepad, stick),
    /// so rebinding keys never loses a device's binding.
    /// </summary>
    public void SetKeyBindings(params InputBinding[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        bindings = [.. keys, .. bindings.Where(static b => b is not (KeyBinding or KeyCompositeBinding))];
    }

    public void Enable() => Enabled = true;

    public void Disable()
    {
        if (!Enabled)
        {
            return;
        }

        Enabled = false;
        value = Vector2.Zero;
        pressed = false;
        if (inProgress)
        {
            inProgress = false;
            Canceled?.Invoke(this);
        }
    }

    internal void Update(InputDeviceState state)
    {
        wasPressed = pressed;
        if (!Enabled)
        {
            return;
        }

        var previous = value;
        value = Sample(state);
        pressed = value.LengthSquared() >= PressPoint * PressPoint;

        var active = Type == InputActionType.Button ? pressed : value != Vector2.Zero;
        if (active && !inProgress)
        {
            inProgress = true;
            Started?.Invoke(this);
            Performed?.Invoke(this);
        }
        else if (active && Type == InputActionType.Value && value != previous)
        {
            Performed?.Invoke(this);
        }
        else if (!active && inProgress)
        {
            inProgress = false;
            Canceled?.Invoke(this);
        }
    }

    private Vector2 Sample(InputDeviceState state)
    {
        var best = Vector2.Zero;
        var bestLengthSquared = 0f;
        foreach (var binding in bindings)
        {
            var candidate = binding.Read(state);
            var lengthSquared = candidate.LengthSquared();
            if (lengthSquared > bestLengthSquared)
            {
                best = candidate;
                bestLengthSquared = lengthSquared;
            }
        }

        return best;
    }
}
