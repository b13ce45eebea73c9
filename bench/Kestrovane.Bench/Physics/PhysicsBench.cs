/*
 * Compares the cost of stepping a pile of bodies through the engine's physics layer with stepping
 * a matching pile directly on Jitter2. Each of the two measuring methods builds a floor, four
 * walls and the bodies placed by Spawn, runs the warm-up steps, then hands its step as a delegate
 * to Measure. Measure times every step and files its allocated bytes under quiet or fresh,
 * depending on whether a shared contact counter moved during it. The two worlds repeat the same
 * sizes and positions in separate code, so a change to one must be made in the other or the
 * printed ratio loses its meaning.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Bench.Physics;

/// <summary>
/// 200 mixed bodies in a walled pile, stepped through our physics layer and, in the same run, the same
/// world built and stepped directly on Jitter2. Prints the median step time of each over 1,000 steps
/// and the bytes our layer allocates per step once the pile has settled.
/// </summary>
public static class PhysicsBench
{
    private const int BodyCount = 200;
    /// <summary>
    /// At 0.02 s a step this gives the pile 8 simulated seconds to fall and settle; the measured
    /// part then covers another 20.
    /// </summary>
    private const int WarmupSteps = 400;
    private const int MeasuredSteps = 1000;
    private const float Dt = 0.02f;

    public static void Run()
    {
        // Both results are medians in seconds, hence the factor 1000 below; a ratio above 1 means
        // the layer is slower than Jitter2 alone.
        var direct = MeasureDirect(out var directBytes);
        var layered = MeasureLayer(out var layerBytes);
        Console.WriteLine($"physics: {BodyCount} bodies, median of {MeasuredSteps} steps after {WarmupSteps} warm-up steps, single-threaded, deterministic, sleeping off");
        Console.WriteLine($"  Jitter2 direct : {direct * 1000:F3} ms/step");
        Console.WriteLine($"  our layer      : {layered * 1000:F3} ms/step  ({layered / direct:F3}x)");
        Console.WriteLine($"  allocated      : {layerBytes.PerStep:F1} bytes/step through our layer, {directBytes.PerStep:F1} bytes/step by Jitter2 alone");
        Console.WriteLine($"  steps without new contacts: {layerBytes.Quiet.Bytes} bytes over {layerBytes.Quiet.Steps} steps through our layer, {directBytes.Quiet.Bytes} bytes over {directBytes.Quiet.Steps} by Jitter2 alone");
        Console.WriteLine($"  steps with new contacts   : {layerBytes.Fresh.Bytes} bytes over {layerBytes.Fresh.Steps} steps through our layer, {directBytes.Fresh.Bytes} bytes over {directBytes.Fresh.Steps} by Jitter2 alone");
    }

    /// <summary>
    /// Fills a 6 × 6 grid layer by layer. The integer divisions come before the float arithmetic,
    /// so i / 36 is a whole layer number. Body 100 has column 4, row 4 and layer 2, which gives
    /// (1.95, 3.4, 1.95) and kind 1. Because 6 is a multiple of 3, bodies in one x column share a
    /// kind. The outermost centres lie at ±3.25, inside the wall faces at ±5.
    /// </summary>
    private static (Vector3 Position, int Kind) Spawn(int i)
    {
        var x = i % 6 - 2.5f;
        var z = i / 6 % 6 - 2.5f;
        var y = 0.8f + i / 36 * 1.3f;
        return (new Vector3(x * 1.3f, y, z * 1.3f), i % 3);
    }

    private static double MeasureLayer(out Allocations allocations)
    {
        var host = new HeadlessHost(Dt);
        _ = host;
        var world = PhysicsWorld.Current;
        // A sleeping pile would cost next to nothing to step, so deactivation is off here as it is
        // in the direct world.
        world.Jitter.AllowDeactivation = false;
        // Centre -0.5 and height 1 put the floor's top at y = 0; the walls, centred at 5.5 and 1
        // thick, have their inner faces at 5.
        AddStatic("floor", new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 12f));
        AddStatic("wall+x", new Vector3(5.5f, 5f, 0f), new Vector3(1f, 10f, 12f));
        AddStatic("wall-x", new Vector3(-5.5f, 5f, 0f), new Vector3(1f, 10f, 12f));
        AddStatic("wall+z", new Vector3(0f, 5f, 5.5f), new Vector3(12f, 10f, 1f));
        AddStatic("wall-z", new Vector3(0f, 5f, -5.5f), new Vector3(12f, 10f, 1f));
        for (var i = 0; i < BodyCount; i++)
        {
            var (position, kind) = Spawn(i);
            var go = GameObject.Create("body " + i, position, Quaternion.Identity);
            switch (kind)
            {
                case 0:
                    go.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f));
                    break;
                case 1:
                    go.AddComponent<CapsuleCollider>(c =>
                    {
                        c.Radius = 0.3f;
                        c.Height = 1.1f;
                    });
                    break;
                default:
                    go.AddComponent<SphereCollider>(s => s.Radius = 0.4f);
                    break;
            }

            go.AddComponent<Rigidbody>();
            go.AddComponent<QuietHandler>();
        }

        // The loop below dereferences each Body, so the Jitter bodies have to exist before the
        // counter can subscribe to them.
        world.EnsureStructure();
        var counter = new NewContactCounter();
        foreach (var rb in world.Bodies)
        {
            rb.Body!.BeginCollide += counter.Count;
        }

        for (var i = 0; i < WarmupSteps; i++)
        {
            world.Step(Dt);
        }

        // The delegate is created once, before the measured loop, so its own allocation is not
        // charged to any step.
        return Measure(() => world.Step(Dt), counter, out allocations);
    }

    private static double MeasureDirect(out Allocations allocations)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };
        var counter = new NewContactCounter();
        AddStatic(world, new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 12f));
        AddStatic(world, new Vector3(5.5f, 5f, 0f), new Vector3(1f, 10f, 12f));
        AddStatic(world, new Vector3(-5.5f, 5f, 0f), new Vector3(1f, 10f, 12f));
        AddStatic(world, new Vector3(0f, 5f, 5.5f), new Vector3(12f, 10f, 1f));
        AddStatic(world, new Vector3(0f, 5f, -5.5f), new Vector3(12f, 10f, 1f));
        for (var i = 0; i < BodyCount; i++)
        {
            var (position, kind) = Spawn(i);
            var body = world.CreateRigidBody();
            // The sizes mirror the layer's colliders. Jitter's capsule length leaves out the round
            // caps, so 0.5 plus twice the radius 0.3 matches the collider height of 1.1.
            RigidBodyShape shape = kind switch
            {
                0 => new BoxShape(0.8f),
                1 => new CapsuleShape(0.3f, 0.5f),
                _ => new SphereShape(0.4f),
            };
            body.AddShape(new TransformedShape(shape, JVector.Zero));
            body.SetMassInertia(1f);
            body.Position = position;
            body.BeginCollide += counter.Count;
        }

        for (var i = 0; i < WarmupSteps; i++)
        {
            // False keeps the step on the calling thread, which the per-thread allocation counter
            // in Measure depends on.
            world.Step(Dt, false);
        }

        // The delegate uses the world, so it can be disposed only after Measure has returned.
        var median = Measure(() => world.Step(Dt, false), counter, out allocations);
        world.Dispose();
        return median;
    }

    private static void AddStatic(string name, Vector3 position, Vector3 size) =>
        GameObject.Create(name, position, Quaternion.Identity).AddComponent<BoxCollider>(b => b.Size = size);

    private static void AddStatic(World world, Vector3 position, Vector3 size)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new TransformedShape(new BoxShape(size), JVector.Zero));
        body.Position = position;
        body.MotionType = MotionType.Static;
    }

    /// <summary>
    /// Times each step and splits the bytes it allocates by whether Jitter made new contacts in it: a pile
    /// with sleeping off keeps shuffling, and a new arbiter costs Jitter an object.
    /// </summary>
    private static double Measure(Action step, NewContactCounter counter, out Allocations allocations)
    {
        // Allocated ahead of the loop, so the array does not show up in the byte count of a step.
        var samples = new double[MeasuredSteps];
        allocations = default;
        for (var i = 0; i < MeasuredSteps; i++)
        {
            var contactsBefore = counter.Total;
            // Read before the clock starts, and read again only after the elapsed time is taken,
            // so the counter calls stay out of the timing.
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            // Only a change in the total matters. A contact between two subscribed bodies can
            // count twice without altering the result, and contacts from the warm-up cancel out.
            if (counter.Total == contactsBefore)
            {
                allocations.Quiet = (allocations.Quiet.Steps + 1, allocations.Quiet.Bytes + bytes);
            }
            else
            {
                allocations.Fresh = (allocations.Fresh.Steps + 1, allocations.Fresh.Bytes + bytes);
            }
        }

        return Median(samples);
    }

    private static double Median(double[] samples)
    {
        // Sorts the caller's array in place, so the samples lose their step order. With 1,000
        // samples, index 500 is the upper of the two middle values.
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    /// <summary>A receiver on every body so that contact reports are built and delivered as in the game.</summary>
    private sealed class QuietHandler : Component, ICollisionHandler
    {
        public int Reports { get; private set; }

        /// <summary>
        /// The handlers only increment a number, so they add no allocations of their own to the
        /// layer's figures.
        /// </summary>
        public void OnCollisionEnter(Collision collision) => Reports++;

        public void OnCollisionStay(Collision collision) => Reports++;

        public void OnCollisionExit(Collision collision) => Reports++;
    }

    private struct Allocations
    {
        public (int Steps, long Bytes) Quiet;
        public (int Steps, long Bytes) Fresh;

        /// <summary>
        /// Weights both groups by their step counts, which add up to 1,000 after Measure. The cast
        /// makes the division fractional; with no steps recorded the result would be NaN.
        /// </summary>
        public readonly double PerStep => (Quiet.Bytes + Fresh.Bytes) / (double)(Quiet.Steps + Fresh.Steps);
    }

    /// <summary>
    /// One instance is shared by the bodies of a world, and its total only grows; Measure compares
    /// it before and after a step.
    /// </summary>
    private sealed class NewContactCounter
    {
        public int Total { get; private set; }

        public void Count(Arbiter _) => Total++;
    }
}
