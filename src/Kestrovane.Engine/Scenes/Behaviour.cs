using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Scenes;

/// <summary>
/// A component that can be switched on and off and takes part in the frame phases: <see cref="Start"/>
/// before its first frame, <see cref="FixedUpdate"/> every physics step, <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame, in ascending <see cref="UpdatePriorityAttribute"/> order.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            (GameObjectOrNull?.Runtime ?? EngineRuntime.Current).OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledState;

    internal override bool EnabledSelf => enabled;

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal PhaseMask Phases { get; set; }

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The system paused (true) or resumed (false) the game.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }
}
