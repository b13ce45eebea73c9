using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrovane.Engine.Physics;

/// <summary>
/// Narrow-phase gate: drops pairs on ignored layers, turns overlaps involving a trigger into recorded
/// trigger pairs with no contact, and hands everything else to Jitter's own filter. Jitter may call it
/// from worker threads, so recording takes a lock and everything else only reads.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly Dictionary<ulong, Collider> shapeOwners;
    private readonly LayerMatrix layers;
    private readonly INarrowPhaseFilter? inner;
    private readonly Lock gate = new();
    private readonly List<(Collider A, Collider B)> triggerPairs = [];

    public ContactFilter(Dictionary<ulong, Collider> shapeOwners, LayerMatrix layers, INarrowPhaseFilter? inner)
    {
        this.shapeOwners = shapeOwners;
        this.layers = layers;
        this.inner = inner;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeOwners.TryGetValue(shapeA.ShapeId, out var a) && shapeOwners.TryGetValue(shapeB.ShapeId, out var b))
        {
            if (layers.Ignores(a.GameObject.Layer, b.GameObject.Layer))
            {
                return false;
            }

            if (a.IsTrigger || b.IsTrigger)
            {
                if (penetration >= 0f)
                {
                    lock (gate)
                    {
                        triggerPairs.Add((a, b));
                    }
                }

                return false;
            }
        }

        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    /// <summary>Moves the trigger overlaps recorded during the step into <paramref name="into"/>.</summary>
    public void Drain(List<(Collider A, Collider B)> into)
    {
        lock (gate)
        {
            into.AddRange(triggerPairs);
            triggerPairs.Clear();
        }
    }
}
