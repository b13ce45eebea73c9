using System.Globalization;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Pickups;

/// <summary>
/// "cans [FLIGHTS]": whether fuel cans turn up when they are due and can be caught. Flies an upgraded MK5 headless
/// in both world modes, straight up and weaving (the App autopilot's bank taps), FLIGHTS flights each (16 by
/// default, each with its own run seed), banking toward a can in play as a player would, until the tank is dry,
/// the rocket crashes or 150 s have passed. Prints per kind of flight the fuel opportunities, the cans due (an
/// opportunity whose roll called for a can while there was fuel), placed and collected, and how many candidate
/// spots were turned down and why. Exit code 1 when, in any kind, fewer than 4 in 5 of the cans due were placed
/// (a due can still looking for its spot when the flight ended by a crash or an empty tank is left out).
/// </summary>
public static class CanBench
{
    private const double Step = 1.0 / 60.0;
    private const double TimeCapSeconds = 150.0;
    private const float SeekDeadband = 0.5f;

    public static int Run(string[] args)
    {
        var flights = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 16;
        StartupHooks.RunOnce(GameStartupHooks.AddTo);
        GameScenes.RegisterAll();
        var failed = false;
        foreach (var spatial in new[] { true, false })
        {
            FlightWorldScale.FixedSpatialWorldOverride = spatial;
            FlightWorldScale.Initialize();
            foreach (var weave in new[] { false, true })
            {
                var total = new Tally();
                for (var i = 0; i < flights; i++)
                {
                    total.Add(Fly(weave));
                }

                var mode = spatial ? "spatial world" : "classic world";
                var pattern = weave ? "weaving" : "straight";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"cans, {mode}, {pattern} climb, {flights} flights: {total.Opportunities} opportunities, {total.Due} cans due, {total.Placed} placed, {total.Collected} collected"
                    + $" ({total.CutShort} due cans still looking for a spot when the flight ended); "
                    + $"{total.Seconds:F0} s in which cans may fall due (above 1500 m, fuel under 85 %); flights ended at {total.MinimumAltitude:F0}–{total.MaximumAltitude:F0} m"));
                Console.WriteLine("  refused: " + string.Join(", ", Enum.GetValues<FuelPlacementRefusal>()
                    .Where(r => total.Refusals[(int)r] > 0)
                    .Select(r => $"{r} {total.Refusals[(int)r]}")));
                failed |= total.Placed * 5 < (total.Due - total.CutShort) * 4;
            }
        }

        return failed ? 1 : 0;
    }

    private static Tally Fly(bool weave)
    {
        Preferences.Store = BenchPreferences.UpgradedMk5();
        var host = new HeadlessHost(Step);
        host.Runtime.MakeCurrent();
        host.LoadScene(GameScenes.LaunchPrototype);
        var tally = new Tally();
        var rocket = GameObject.FindFirstObjectByType<RocketThrustController>()!;
        var crash = rocket.GetComponent<RocketCrashController>()!;
        var body = rocket.GetComponent<Rigidbody>()!;
        var tilt = rocket.GetComponent<RocketTiltController>()!;
        AirbornePickupManager? pickups = null;
        double? controlAt = null;
        var altitude = 0f;
        for (var elapsed = 0.0; elapsed < TimeCapSeconds && !crash.IsCrashed; elapsed += Step)
        {
            pickups ??= GameObject.FindFirstObjectByType<AirbornePickupManager>();
            if (rocket.LaunchState == RocketLaunchState.PlayerControl)
            {
                controlAt ??= elapsed;
            }

            if (rocket.CurrentFuel <= 0f && controlAt is not null)
            {
                break;
            }

            if (pickups?.Encounters is { } encounters)
            {
                altitude = encounters.Altitude;
                if (altitude >= AirbornePickupManager.FuelMinimumAltitude && rocket.FuelNormalized < AirbornePickupManager.FuelClockBelowFraction)
                {
                    tally.Seconds += Step;
                }
            }

            Hold(host, Key.Space, true);
            Steer(host, pickups, tilt, body, controlAt is null ? null : elapsed - controlAt.Value, weave);
            host.RunFrame();
        }

        host.Input.ReleaseAllKeys();
        tally.MinimumAltitude = tally.MaximumAltitude = altitude;
        if (pickups is not null)
        {
            tally.Opportunities = pickups.FuelOpportunities;
            tally.Due = pickups.FuelCansDue;
            tally.Placed = pickups.FuelSpawned;
            tally.Collected = pickups.FuelCollected;
            tally.CutShort = pickups.FuelSearchPending ? 1 : 0;
            foreach (var reason in Enum.GetValues<FuelPlacementRefusal>())
            {
                tally.Refusals[(int)reason] = pickups.FuelRefusals(reason);
            }
        }

        return tally;
    }

    // Banks toward the nearest can still ahead; otherwise flies straight, or weaves as the App's autopilot does.
    private static void Steer(HeadlessHost host, AirbornePickupManager? pickups, RocketTiltController tilt, Rigidbody body, double? sinceControl, bool weave)
    {
        if (sinceControl is not { } t)
        {
            Bank(host, 0);
            return;
        }

        var spatial = FlightWorldScale.Enabled;
        if (NearestCan(pickups, body) is { } can)
        {
            // Close the sideways gap in about half a second, relative to the can's own drift.
            var error = 2f * can.Gap - (body.Velocity.X - can.Drift);
            if (spatial)
            {
                Bank(host, error > SeekDeadband ? 1 : error < -SeekDeadband ? -1 : 0);
            }
            else
            {
                // Outside the spatial world a bank is a sideways push: lean by as much as the speed is wrong.
                Level(host, tilt, Math.Clamp(4f * error, -35f, 35f));
            }

            return;
        }

        if (weave)
        {
            var phase = t % 4.0;
            Bank(host, phase < 0.1 || phase is >= 2.0 and < 2.1 ? 1 : phase is >= 1.0 and < 1.2 ? -1 : 0);
        }
        else if (spatial)
        {
            Bank(host, 0);
        }
        else
        {
            Level(host, tilt, 0f);
        }
    }

    // Holds the bank key that brings the rocket's bank toward the given degrees.
    private static void Level(HeadlessHost host, RocketTiltController tilt, float degrees)
    {
        var bank = tilt.ActualBankDegrees;
        Bank(host, bank < degrees - 1.5f ? 1 : bank > degrees + 1.5f ? -1 : 0);
    }

    private static void Bank(HeadlessHost host, int direction)
    {
        Hold(host, Key.D, direction > 0);
        Hold(host, Key.A, direction < 0);
    }

    private static (float Gap, float Drift)? NearestCan(AirbornePickupManager? pickups, Rigidbody body)
    {
        if (pickups is null)
        {
            return null;
        }

        (float, float)? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var can in pickups.TutorialFuelPickups)
        {
            var d = can.Transform.Position - body.Transform.Position;
            if (can.IsAvailableForTutorial && d.Y >= -1f && d.Length() < bestDistance)
            {
                bestDistance = d.Length();
                best = (d.X, can.Drift.X);
            }
        }

        return best;
    }

    private static void Hold(HeadlessHost host, Key key, bool held)
    {
        if (held)
        {
            host.Input.HoldKey(key);
        }
        else
        {
            host.Input.ReleaseKey(key);
        }
    }

    private sealed class Tally
    {
        public int Opportunities { get; set; }

        public int Due { get; set; }

        public int Placed { get; set; }

        public int Collected { get; set; }

        public int CutShort { get; set; }

        public double Seconds { get; set; }

        public float MinimumAltitude { get; set; } = float.PositiveInfinity;

        public float MaximumAltitude { get; set; }

        public int[] Refusals { get; } = new int[Enum.GetValues<FuelPlacementRefusal>().Length];

        public void Add(Tally other)
        {
            Opportunities += other.Opportunities;
            Due += other.Due;
            Placed += other.Placed;
            Collected += other.Collected;
            CutShort += other.CutShort;
            Seconds += other.Seconds;
            MinimumAltitude = MathF.Min(MinimumAltitude, other.MinimumAltitude);
            MaximumAltitude = MathF.Max(MaximumAltitude, other.MaximumAltitude);
            for (var i = 0; i < Refusals.Length; i++)
            {
                Refusals[i] += other.Refusals[i];
            }
        }
    }
}
