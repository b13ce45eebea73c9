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

        if (!CleanNormal(ref normal) || !IsFinite(pointA) || !IsFinite(pointB) || !float.IsFinite(penetration))
        {
            return false;
        }

        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    /// <summary>
    /// Snaps rounding noise out of a contact normal: a face normal computed as (1e-11, 1, -7e-10) gives a
    /// friction axis that a body locked to a plane can hardly move along, and its effective mass, one over
    /// a number near zero, turns the solver's impulses into NaN. False for a normal that is no direction.
    /// </summary>
    internal static bool CleanNormal(ref JVector normal)
    {
        const float noise = 1e-5f;
        var x = MathF.Abs(normal.X) < noise ? 0f : normal.X;
        var y = MathF.Abs(normal.Y) < noise ? 0f : normal.Y;
        var z = MathF.Abs(normal.Z) < noise ? 0f : normal.Z;
        var length = MathF.Sqrt(x * x + y * y + z * z);
        if (!float.IsFinite(length) || length < 0.5f)
        {
            return false;
        }

        normal = new JVector(x / length, y / length, z / length);
        return true;
    }

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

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
