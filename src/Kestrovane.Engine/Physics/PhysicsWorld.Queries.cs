/*
 * Answers ray, sphere and box queries against the Jitter world, and measures how deep two
 * colliders overlap at given poses. The three world queries first bring bodies and shapes up to
 * date through SyncPoses, then store the layer mask and trigger choice in fields that Accepts
 * reads for each proxy. Ray casts go straight to the dynamic tree, while the sphere and box
 * queries gather candidates by bounding box and test them in the narrow phase. The lists and
 * filter fields are shared between calls, so one query must finish before another starts on the
 * same world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Kestrovane.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Stands in for a non-finite sphere cast distance, because the swept bounding box needs a
    /// finite end point.
    /// </summary>
    private const float FarAway = 1e5f;

    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<RaycastHit> sweepHits = [];
    /// <summary>
    /// Created once and reused: it reads the mask and trigger fields when invoked, so it follows
    /// whatever BeginQuery last set.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayFilter;
    private int queryMask;
    private bool queryTriggers;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction interaction)
    {
        hit = default;
        var length = direction.Length();
        // Written as a negated comparison so that NaN is rejected too; positive infinity passes
        // and becomes float.MaxValue below.
        if (length <= 0f || !(maxDistance > 0f))
        {
            return false;
        }

        SyncPoses();
        BeginQuery(layerMask, interaction);
        var unit = direction / length;
        rayFilter ??= proxy => Accepts(proxy, out _);
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        // The filter already ran inside the tree, but it discards the collider, so Accepts runs
        // again on the winning proxy to fetch it. The direction has unit length, so lambda is a
        // distance.
        if (!Jitter.DynamicTree.RayCast(origin, unit, limit, rayFilter, null, out var proxy, out var normal, out var lambda)
            || !Accepts(proxy, out var collider))
        {
            return false;
        }

        hit = new RaycastHit { Point = origin + unit * lambda, Normal = normal, Distance = lambda, Collider = collider };
        return true;
    }

    /// <summary>
    /// Fills results nearest first and returns how many entries were written; entries past that
    /// count keep their old contents.
    /// </summary>
    public int SphereCast(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction interaction)
    {
        var length = direction.Length();
        if (length <= 0f || results.Length == 0)
        {
            return 0;
        }

        SyncPoses();
        BeginQuery(layerMask, interaction);
        var unit = direction / length;
        // A negative distance becomes 0, leaving only a test at the origin. With origin zero,
        // direction (0,0,2), radius 0.5 and distance 10, the box below runs from (-0.5,-0.5,-0.5)
        // to (0.5,0.5,10.5).
        var reach = float.IsFinite(maxDistance) ? MathF.Max(0f, maxDistance) : FarAway;
        var end = origin + unit * reach;
        var box = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        Gather(box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector start = origin;
        JVector sweep = unit;
        sweepHits.Clear();
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy, out var collider))
            {
                continue;
            }

            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            // Initial overlap is settled first and reported at distance 0. The sweep takes no
            // length limit, so its lambda is checked against reach.
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, start, body.Position))
            {
                sweepHits.Add(new RaycastHit { Point = origin, Normal = -unit, Distance = 0f, Collider = collider });
            }
            else if (NarrowPhase.Sweep(sphere, shape, JQuaternion.Identity, body.Orientation, start, body.Position, sweep, JVector.Zero, out _, out var pointB, out var normal, out var lambda)
                && lambda <= reach)
            {
                sweepHits.Add(new RaycastHit { Point = pointB, Normal = -(Vector3)normal, Distance = lambda, Collider = collider });
            }
        }

        // Sorting comes before the copy so that a short results array loses the farthest hits;
        // equal distances have no fixed order.
        sweepHits.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        var count = Math.Min(results.Length, sweepHits.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = sweepHits[i];
        }

        return count;
    }

    /// <summary>
    /// Hits are unsorted, and the search stops once results is full, so a full array may mean more
    /// colliders overlap.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask, QueryTriggerInteraction interaction)
    {
        if (results.Length == 0)
        {
            return 0;
        }

        SyncPoses();
        BeginQuery(layerMask, interaction);
        var support = SupportPrimitives.CreateBox(Vector3.Abs(halfExtents));
        ShapeHelper.CalculateBoundingBox(support, orientation, center, out var box);
        Gather(box);
        var count = 0;
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy, out var collider))
            {
                continue;
            }

            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(support, shape, orientation, body.Orientation, center, body.Position))
            {
                results[count++] = collider;
                if (count == results.Length)
                {
                    break;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Uses the poses passed in rather than those in the world, but takes scale from the current
    /// transforms. Direction and distance stay zero when it returns false.
    /// </summary>
    public static bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        var shapeA = QueryShape(a);
        var shapeB = QueryShape(b);
        // The shape's centre is scaled, then rotated: a local centre (0,1,0) at scale 2, turned
        // 90° about Z, lands at positionA + (-2,0,0).
        JVector centerA = positionA + Vector3.Transform(a.LocalCenter * Vector3.Abs(a.Transform.LossyScale), rotationA);
        JVector centerB = positionB + Vector3.Transform(b.LocalCenter * Vector3.Abs(b.Transform.LossyScale), rotationB);
        if (!NarrowPhase.MprEpa(shapeA, shapeB, rotationA, rotationB, centerA, centerB, out _, out _, out var normal, out var penetration)
            || !(penetration > 0f))
        {
            return false;
        }

        // The normal separates B along it; A leaves the other way.
        direction = -(Vector3)normal;
        distance = penetration;
        return true;
    }

    // A collider outside the world (a pooled pickup's trigger) has no primitive: it keeps one of its own for
    // queries, sized afresh each time, so testing a spot for it allocates nothing.
    private static RigidBodyShape QueryShape(Collider collider)
    {
        if (collider.Primitive is { } primitive)
        {
            return primitive;
        }

        var scale = Vector3.Abs(collider.Transform.LossyScale);
        // When Reshape returns false, the kept primitive is replaced by a new one.
        if (collider.QueryPrimitive is { } kept && collider.Reshape(kept, scale))
        {
            return kept;
        }

        return collider.QueryPrimitive = collider.CreatePrimitive(scale);
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction interaction)
    {
        queryMask = layerMask;
        queryTriggers = interaction switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>
    /// Use the collider only when this returns true: a shape rejected by layer or trigger has
    /// already set it. Layer 3 tests mask bit 8.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy? proxy, out Collider collider)
    {
        collider = null!;
        return proxy is RigidBodyShape shape
            && shapeOwners.TryGetValue(shape.ShapeId, out collider!)
            && (queryMask & (1 << (collider.GameObject.Layer & 31))) != 0
            && (queryTriggers || !collider.IsTrigger);
    }

    /// <summary>
    /// Matches bounding boxes only, so callers still need an exact shape test.
    /// </summary>
    private void Gather(in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new ListSink(candidates);
        Jitter.DynamicTree.Query(ref sink, box);
    }

    private readonly struct ListSink(List<IDynamicTreeProxy> items) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => items.Add(item);
    }
}
