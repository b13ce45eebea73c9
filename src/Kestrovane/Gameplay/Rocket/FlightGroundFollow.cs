using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// Keeps the flight scene's ground under the rocket in the classic world, where a flight can end tens of
/// kilometres to the side of the pad: whenever the rocket is more than a quarter of the ground's width from
/// the ground's middle, the ground moves along x to centre on it. The ground is flat and the same everywhere,
/// so only where it ends changes. The fixed spatial world keeps its ground where the scene puts it.
/// </summary>
[UpdatePriority(-90)]
public sealed class FlightGroundFollow : Behaviour
{
    /// <summary>The rocket; its rigid body's position is used when it has one.</summary>
    public Transform? target;

    private Collider? ground;
    private Rigidbody? targetBody;

    protected override void Awake()
    {
        ground = GetComponent<Collider>();
        targetBody = target.IsAlive() ? target!.GetComponent<Rigidbody>() : null;
    }

    // A flight left behind must let its rocket go, whatever may still hold on to the ground.
    protected override void OnDestroy()
    {
        target = null;
        targetBody = null;
    }

    // Before the rocket's own steps (the crash guard reads the ground's box) and before the physics step,
    // which takes the moved ground in at its start.
    protected override void FixedUpdate()
    {
        if (FlightWorldScale.Enabled || !target.IsAlive() || !ground.IsAlive() || !ground!.Enabled)
        {
            return;
        }

        var x = targetBody.IsAlive() ? targetBody!.Position.X : target!.Position.X;
        var bounds = ground.Bounds;
        var away = x - bounds.Center.X;
        if (MathF.Abs(away) > bounds.Extents.X / 2f)
        {
            var position = Transform.Position;
            Transform.Position = position with { X = position.X + away };
        }
    }
}
