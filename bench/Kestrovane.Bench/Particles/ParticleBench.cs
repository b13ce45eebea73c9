/*
 * Times particle simulation alone, stepping the emitters directly and not through whole frames.
 * RocketEmitters flies the real scene until the rocket's emitters are busy, then steps them twice
 * over, as found and kept full; TenThousand builds its own ten emitters and holds them at their
 * cap. Each case runs two identical rounds and prints the times and bytes of the second, so the
 * first serves as warm-up. Live and Percentile serve both.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Particles;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Particles;

/// <summary>
/// "particles": the rocket's eight emitters of the shipped flight scene (thrust held, health at 30 %), filled
/// to their steady state and stepped at 60 fps with spark and impact bursts; then 10,000 live smoke-like
/// particles (noise and drift on) in ten emitters. Prints median and 99th-percentile simulation times and the
/// bytes allocated while stepping.
/// </summary>
public static class ParticleBench
{
    private const float Frame = 1f / 60f;

    public static int Run()
    {
        // Set once before both loads, so draws from the shared generator start from the same state
        // in every run.
        GlobalRandom.InitState(7);
        RocketEmitters();
        TenThousand();
        return 0;
    }

    private static void RocketEmitters()
    {
        Preferences.Store = BenchPreferences.ReturningPlayer();
        Preferences.SetInt("Kestrovane.Tutorial.Intro.v1", 1);
        var host = new HeadlessHost(0.02);
        FlightWorldScale.Initialize();
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.LaunchPrototype);
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        var crash = rocket.GetComponent<RocketCrashController>()!;
        var damage = rocket.GetComponent<RocketDamageVisuals>()!;
        // Inactive children are included, so emitters that are switched off at this point still
        // count towards the capacity.
        var systems = rocket.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        host.Input.HoldKey(Key.Space);
        // At 0.02 s a frame this is 5.2 s of flight. The damage then leaves 30 % health, and 4 s
        // more let its effects build up.
        host.RunFrames(260);
        crash.ApplyObstacleDamage(crash.MaxHealth * 0.7f);
        host.RunFrames(200);

        // From here the emitters are stepped directly, without the rest of the frame, at 60 fps: first as the
        // flight leaves them, then topped up to every cap each frame (the worst case, 498 particles).
        var capacity = systems.Sum(s => s.Main.MaxParticles);
        // The order matters: both cases use the same emitters, and the second leaves them full.
        foreach (var full in new[] { false, true })
        {
            // Room for more than the 1,200 samples of a round, so the list does not grow while
            // bytes are being counted.
            var times = new List<double>(2000);
            var live = 0;
            long allocated = 0;
            // The second round overwrites times and bytes, whereas the live count is the peak over
            // both rounds.
            for (var round = 0; round < 2; round++)
            {
                times.Clear();
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var frame = 0; frame < 1200; frame++)
                {
                    var start = Stopwatch.GetTimestamp();
                    // Three bursts a second at 60 fps, inside the timed span, so their cost shows
                    // in the frames that have them.
                    if (frame % 20 == 0)
                    {
                        damage.SparksSystem!.Emit(3);
                        damage.PlayObstacleImpact(rocket.Transform.Position + Vector3.UnitX * 0.3f, Vector3.UnitX);
                    }

                    foreach (var system in systems)
                    {
                        system.Simulate(Frame);
                    }

                    // The timer stops before the count and the refill, so these are not in the
                    // times. The byte count does take in the whole loop.
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    live = Math.Max(live, Live(systems));
                    if (full)
                    {
                        foreach (var system in systems)
                        {
                            // Emits just what is missing: a cap of 100 with 92 alive asks for 8,
                            // so the next step starts at the cap.
                            system.Emit(system.Main.MaxParticles - system.ParticleCount);
                        }
                    }
                }

                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rocket emitters{(full ? ", kept full" : "")}: {systems.Length} emitters, capacity {capacity}, up to {live} live; simulate median {Percentile(times, 0.5):F4} ms, p99 {Percentile(times, 0.99):F4} ms per frame; allocated {allocated} bytes over 1200 frames"));
        }
    }

    private static void TenThousand()
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var systems = new ParticleSystem[10];
        for (var i = 0; i < systems.Length; i++)
        {
            var system = new GameObject("load " + i).AddComponent<ParticleSystem>();
            // Stopped and cleared before it is set up, so that no particle from the default
            // settings remains; Play comes once everything is set.
            system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            system.Main.MaxParticles = 1000;
            // Alternates the two simulation spaces, five emitters each, so both paths are part of
            // the load.
            system.Main.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            system.Main.StartLifetime = new ParticleRange(4f, 6f);
            system.Main.StartSize = new ParticleRange(0.55f, 0.96f);
            system.Main.GravityModifier = 0.1f;
            // At 250 a second and lifetimes of at least 4 s, 1,000 particles or more would be
            // alive at once, so the rate alone can sustain the cap.
            system.Emission.RateOverTime = 250f;
            system.ColorOverLifetime.Enabled = true;
            system.ColorOverLifetime.SetAlphaKeys([new(0f, 0f), new(0.08f, 0.64f), new(0.58f, 0.64f), new(1f, 0f)]);
            system.SizeOverLifetime.Enabled = true;
            system.SizeOverLifetime.Start = 0.72f;
            system.SizeOverLifetime.End = 3.15f;
            system.Noise.Enabled = true;
            system.Noise.Strength = 0.48f;
            system.Noise.Frequency = 0.48f;
            system.Noise.ScrollSpeed = 0.3f;
            system.VelocityOverLifetime.Enabled = true;
            system.VelocityOverLifetime.Y = new ParticleRange(0.25f, 0.65f);
            system.Play();
            // Fills the emitter at once; the rate alone would need 4 s to get there.
            system.Emit(1000);
            systems[i] = system;
        }

        var times = new List<double>(1000);
        long allocated = 0;
        // The smallest count after any step of either round, taken before the refill. It shows how
        // far the load fell below 10,000.
        var least = int.MaxValue;
        for (var round = 0; round < 2; round++)
        {
            times.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 600; frame++)
            {
                var start = Stopwatch.GetTimestamp();
                foreach (var system in systems)
                {
                    system.Simulate(Frame);
                }

                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                least = Math.Min(least, Live(systems));
                foreach (var system in systems)
                {
                    // Keep every emitter full: what ages out is replaced at once.
                    system.Emit(system.Main.MaxParticles - system.ParticleCount);
                }
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"10,000 particles: at least {least} live after each step; simulate median {Percentile(times, 0.5):F3} ms, p99 {Percentile(times, 0.99):F3} ms per frame; allocated {allocated} bytes over 600 frames"));
    }

    /// <summary>
    /// A plain loop over the array allocates nothing, which matters because it runs inside the
    /// stretch whose bytes are counted.
    /// </summary>
    private static int Live(ParticleSystem[] systems)
    {
        var live = 0;
        foreach (var system in systems)
        {
            live += system.ParticleCount;
        }

        return live;
    }

    /// <summary>
    /// Sorts a copy, leaving the list in frame order. With 1,200 values, p = 0.99 reads index
    /// 1,188, and the Min keeps p = 1 on the last element. The list must hold at least one value.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
