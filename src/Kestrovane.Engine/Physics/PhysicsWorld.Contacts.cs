using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, Pair> collisionPairs = [];
    private readonly Dictionary<long, Pair> triggerPairs = [];
    private readonly List<Report> reports = [];
    private readonly List<Report> pendingExits = [];
    private readonly List<ContactPoint> contactBuffer = [];
    private readonly List<(Collider A, Collider B)> triggerScratch = [];
    private readonly List<(ulong Key1, ulong Key2, RigidBody Body1)> begun = [];
    private readonly HashSet<long> arbitersSeen = [];
    private readonly Collision collision = new();
    private readonly List<(Collider A, Collider B, int Start, int Count)> began = [];
    private readonly List<ContactPoint> beganContacts = [];
    private int stepIndex;

    private enum ReportKind
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Approach speed along a contact normal (m/s) below which a predicted contact counts as a near miss.</summary>
    private const float StoppedContactSpeed = 0.05f;

    private static long PairKey(Collider a, Collider b)
    {
        var (low, high) = a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);
        return ((long)low << 32) | (uint)high;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    private static uint MaskOf(int index) => index switch
    {
        0 => ContactData.MaskContact0,
        1 => ContactData.MaskContact1,
        2 => ContactData.MaskContact2,
        _ => ContactData.MaskContact3,
    };

    /// <summary>Static colliders and sleeping bodies: pairs of two such keep their state without reports.</summary>
    private static bool IsResting(Collider collider) => collider.Owner?.Body is not { IsActive: true };

    private static Vector3 PreSolveVelocity(Collider collider) => collider.Owner?.PreSolveVelocity ?? Vector3.Zero;

    private static Vector3 CurrentVelocity(Collider collider) => collider.Owner?.Body is { } body ? body.Velocity : Vector3.Zero;

    /// <summary>The object whose body carries the collider, or null for a static one.</summary>
    private static GameObject? BodyObject(Collider collider) => collider.Owner?.GameObject;

    private static Report ExitReport(bool trigger, Pair pair) => new(
        ReportKind.Exit,
        trigger,
        pair.A,
        pair.B,
        BodyObject(pair.A),
        BodyObject(pair.B),
        CurrentVelocity(pair.B) - CurrentVelocity(pair.A),
        0,
        0);

    private static bool IsReceiving(Component component) => component.EnabledState && !component.IsDestroyed;

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b))
        {
            return;
        }

        var ma = a.EffectiveMaterial;
        var mb = b.EffectiveMaterial;
        data.Friction = MathF.Max(0f, PhysicMaterial.Combine(ma.DynamicFriction, mb.DynamicFriction, ma.FrictionCombine, mb.FrictionCombine));
        data.Restitution = Math.Clamp(PhysicMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine), 0f, 1f);

        // A predicted contact can stop a fast body short of touching, and the solver may drop its points within
        // the same step: keep them as they were found, so that such a hit is still reported.
        if (a.Shape!.RigidBody != arbiter.Body1)
        {
            (a, b) = (b, a);
        }

        var start = beganContacts.Count;
        Vector3 origin1 = arbiter.Body1.Position;
        Vector3 origin2 = arbiter.Body2.Position;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & MaskOf(i)) == 0)
            {
                continue;
            }

            ref var contact = ref ContactAt(ref data, i);
            var p1 = origin1 + (Vector3)contact.RelativePosition1;
            var p2 = origin2 + (Vector3)contact.RelativePosition2;
            Vector3 normal = contact.Normal;
            beganContacts.Add(new ContactPoint((p1 + p2) * 0.5f, -normal, Vector3.Dot(p2 - p1, normal), a, b));
        }

        if (beganContacts.Count > start)
        {
            began.Add((a, b, start, beganContacts.Count - start));
        }

        begun.Add((data.Key.Key1, data.Key.Key2, arbiter.Body1));
    }

    /// <summary>
    /// Contacts that began this step but left no touching points: reported when the solver slowed the
    /// approach along their normal, i.e. the predicted contact acted as a hit.
    /// </summary>
    private void CollectStoppedContacts()
    {
        foreach (var (a, b, start, count) in began)
        {
            if (!a.IsLive || !b.IsLive)
            {
                continue;
            }

            var key = PairKey(a, b);
            if (collisionPairs.TryGetValue(key, out var known) && known.Step == stepIndex)
            {
                continue;
            }

            var normal = beganContacts[start].Normal;
            var before = Vector3.Dot(PreSolveVelocity(b) - PreSolveVelocity(a), normal);
            var after = Vector3.Dot(CurrentVelocity(b) - CurrentVelocity(a), normal);
            if (!(before > StoppedContactSpeed) || !(after < before - StoppedContactSpeed))
            {
                continue;
            }

            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(collisionPairs, key, out var existed);
            if (!existed)
            {
                pair.A = a;
                pair.B = b;
            }

            pair.Step = stepIndex;
            var first = contactBuffer.Count;
            for (var i = 0; i < count; i++)
            {
                contactBuffer.Add(beganContacts[start + i]);
            }

            reports.Add(new Report(existed ? ReportKind.Stay : ReportKind.Enter, false, a, b, BodyObject(a), BodyObject(b), PreSolveVelocity(b) - PreSolveVelocity(a), first, count));
        }

        began.Clear();
        beganContacts.Clear();
    }

    /// <summary>
    /// Ends the pairs of a collider leaving the world (or its body): both sides hear the exit after the
    /// next step. Call while the collider still knows its body, so the report goes where its stays went.
    /// </summary>
    private void EndPairs(Collider collider)
    {
        EndPairs(collider, collisionPairs, trigger: false);
        EndPairs(collider, triggerPairs, trigger: true);
    }

    private void EndPairs(Collider collider, Dictionary<long, Pair> pairs, bool trigger)
    {
        foreach (var (key, pair) in pairs)
        {
            if (pair.A == collider || pair.B == collider)
            {
                pairs.Remove(key);
                pendingExits.Add(ExitReport(trigger, pair));
            }
        }
    }

    /// <summary>Turns this step's arbiters and trigger overlaps into enter, stay and exit callbacks.</summary>
    private void ReportContacts()
    {
        stepIndex++;
        reports.Clear();
        reports.AddRange(pendingExits);
        pendingExits.Clear();
        contactBuffer.Clear();
        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            if (body.Contacts.Count == 0)
            {
                continue;
            }

            foreach (var arbiter in body.Contacts)
            {
                CollectArbiter(arbiter);
            }
        }

        // A hit whose points were found at its begin first; then one the sweep stopped without any points.
        CollectStoppedContacts();
        CollectVanishedBegins();
        CollectTriggers();
        CollectExits(collisionPairs, trigger: false);
        CollectExits(triggerPairs, trigger: true);
        Dispatch();
    }

    private void CollectArbiter(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b))
        {
            return;
        }

        if (a.Shape!.RigidBody != arbiter.Body1)
        {
            (a, b) = (b, a);
        }

        var key = PairKey(a, b);
        if ((data.UsageMask & ContactData.MaskContactAll) != 0)
        {
            arbitersSeen.Add(key);
        }

        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(collisionPairs, key, out var existed);
        if (existed && pair.Step == stepIndex)
        {
            return;
        }

        var start = contactBuffer.Count;
        var touching = false;
        var allowed = a.ContactOffset + b.ContactOffset;
        Vector3 origin1 = arbiter.Body1.Position;
        Vector3 origin2 = arbiter.Body2.Position;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & MaskOf(i)) == 0)
            {
                continue;
            }

            ref var contact = ref ContactAt(ref data, i);
            var p1 = origin1 + (Vector3)contact.RelativePosition1;
            var p2 = origin2 + (Vector3)contact.RelativePosition2;
            Vector3 normal = contact.Normal; // toward body 2
            var separation = Vector3.Dot(p2 - p1, normal);
            touching |= separation <= allowed || contact.Impulse > 0f;
            contactBuffer.Add(new ContactPoint((p1 + p2) * 0.5f, -normal, separation, a, b));
        }

        if (!touching)
        {
            contactBuffer.RemoveRange(start, contactBuffer.Count - start);
            if (!existed)
            {
                collisionPairs.Remove(key);
            }

            return;
        }

        if (!existed)
        {
            pair.A = a;
            pair.B = b;
        }

        pair.Step = stepIndex;
        if (existed && IsResting(a) && IsResting(b))
        {
            contactBuffer.RemoveRange(start, contactBuffer.Count - start);
            return;
        }

        var kind = existed ? ReportKind.Stay : ReportKind.Enter;
        reports.Add(new Report(kind, false, a, b, BodyObject(a), BodyObject(b), PreSolveVelocity(b) - PreSolveVelocity(a), start, contactBuffer.Count - start));
    }

    /// <summary>
    /// A contact found by the continuous sweep stops a fast body at the surface inside the step, and its
    /// arbiter may be gone again by the step's end. The impact still happened: report it as an enter with
    /// the speeds before the step (and, unless it touches again, an exit after the next one).
    /// </summary>
    private void CollectVanishedBegins()
    {
        foreach (var (key1, key2, body1) in begun)
        {
            if (!shapeOwners.TryGetValue(key1, out var a) || !shapeOwners.TryGetValue(key2, out var b))
            {
                continue;
            }

            if (a.Shape!.RigidBody != body1)
            {
                (a, b) = (b, a);
            }

            // An arbiter with points was judged above, touching or not. One without acted only if the
            // step changed the pair's relative velocity (the solver is the only thing that does).
            var key = PairKey(a, b);
            var before = PreSolveVelocity(b) - PreSolveVelocity(a);
            if (arbitersSeen.Contains(key) || Vector3.DistanceSquared(CurrentVelocity(b) - CurrentVelocity(a), before) < 1e-8f)
            {
                continue;
            }

            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(collisionPairs, key, out var existed);
            if (existed)
            {
                continue;
            }

            pair.A = a;
            pair.B = b;
            pair.Step = stepIndex;
            reports.Add(new Report(ReportKind.Enter, false, a, b, BodyObject(a), BodyObject(b), before, contactBuffer.Count, 0));
        }

        begun.Clear();
        arbitersSeen.Clear();
    }

    private void CollectTriggers()
    {
        triggerScratch.Clear();
        Filter.Drain(triggerScratch);
        foreach (var (a, b) in triggerScratch)
        {
            if (!a.IsLive || !b.IsLive)
            {
                continue;
            }

            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, PairKey(a, b), out var existed);
            if (existed && pair.Step == stepIndex)
            {
                continue;
            }

            if (!existed)
            {
                pair.A = a;
                pair.B = b;
            }

            pair.Step = stepIndex;
            reports.Add(new Report(existed ? ReportKind.Stay : ReportKind.Enter, true, a, b, BodyObject(a), BodyObject(b), Vector3.Zero, 0, 0));
        }
    }

    private void CollectExits(Dictionary<long, Pair> pairs, bool trigger)
    {
        foreach (var (key, pair) in pairs)
        {
            if (pair.Step == stepIndex)
            {
                continue;
            }

            // Two resting sides keep their pair quietly; a side gone from the world ends it like a separation.
            if (!pair.A.IsLive || !pair.B.IsLive || !IsResting(pair.A) || !IsResting(pair.B))
            {
                pairs.Remove(key);
                reports.Add(ExitReport(trigger, pair));
            }
        }
    }

    private void Dispatch()
    {
        for (var i = 0; i < reports.Count; i++)
        {
            var report = reports[i];
            if (report.Trigger)
            {
                SendTrigger(report.A, report.BodyA, report.B, report.Kind);
                SendTrigger(report.B, report.BodyB, report.A, report.Kind);
            }
            else
            {
                var points = CollectionsMarshal.AsSpan(contactBuffer).Slice(report.Start, report.Count);
                SendCollision(report.A, report.BodyA, report.B, report.RelativeVelocity, points, flip: false, report.Kind);
                SendCollision(report.B, report.BodyB, report.A, -report.RelativeVelocity, points, flip: true, report.Kind);
            }
        }

        reports.Clear();
    }

    private void SendCollision(Collider self, GameObject? selfBody, Collider other, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> points, bool flip, ReportKind kind)
    {
        if (!self.IsLive && kind != ReportKind.Exit)
        {
            return;
        }

        var target = selfBody ?? self.GameObject;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ICollisionHandler handler || !IsReceiving(components[i]))
            {
                continue;
            }

            collision.Set(other, relativeVelocity, points, flip);
            try
            {
                switch (kind)
                {
                    case ReportKind.Enter:
                        handler.OnCollisionEnter(collision);
                        break;
                    case ReportKind.Stay:
                        handler.OnCollisionStay(collision);
                        break;
                    default:
                        handler.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                collision.Clear();
            }
        }
    }

    /// <summary>To the collider's own object and, when another, the object of the body carrying it.</summary>
    private static void SendTrigger(Collider self, GameObject? selfBody, Collider other, ReportKind kind)
    {
        if (!self.IsLive && kind != ReportKind.Exit)
        {
            return;
        }

        SendTrigger(self.GameObject, other, kind);
        if (selfBody is not null && selfBody != self.GameObject)
        {
            SendTrigger(selfBody, other, kind);
        }
    }

    private static void SendTrigger(GameObject target, Collider other, ReportKind kind)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || !IsReceiving(components[i]))
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ReportKind.Enter:
                        handler.OnTriggerEnter(other);
                        break;
                    case ReportKind.Stay:
                        handler.OnTriggerStay(other);
                        break;
                    default:
                        handler.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private struct Pair
    {
        public Collider A;
        public Collider B;
        public int Step;
    }

    /// <summary>One callback pair to deliver; the body objects are taken when it is made, since a leaving collider forgets its body.</summary>
    private readonly record struct Report(
        ReportKind Kind,
        bool Trigger,
        Collider A,
        Collider B,
        GameObject? BodyA,
        GameObject? BodyB,
        Vector3 RelativeVelocity,
        int Start,
        int Count);
}
