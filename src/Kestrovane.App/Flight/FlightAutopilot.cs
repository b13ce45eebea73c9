using System.Globalization;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Recording;

namespace Kestrovane.App.Flight;

/// <summary>
/// A scripted pilot for whole headless flights: holds thrust until the tank is dry, taps the bank keys in
/// a fixed pattern (banking toward a fuel can or shield pickup while one is in play), and stops once the wreck has
/// settled, the rocket rests on the ground, or the time cap is reached. Tutorial cards are passed as a player
/// would: "Skip tips" on the opening (which also turns the automatic hints off) and "Skip" on any hint, with
/// every key released until the card has closed.
/// </summary>
public sealed class FlightAutopilot
{
    public const double DefaultTimeCapSeconds = 180.0;

    // One pattern cycle: a short tap right, a longer tap left, a short tap right back to upright.
    private const double PatternSeconds = 4.0;

    private const float SeekDeadband = 0.5f;

    // Outside the spatial world: degrees of bank per unit/s of sideways speed wanted, its limit and deadband.
    private const float SeekBankPerSpeed = 4f;
    private const float SeekBankDegrees = 35f;
    private const float SeekBankDeadband = 1.5f;

    private readonly EngineRuntime runtime;
    private readonly ScriptedInput input;
    private readonly FlightProbe probe = new();

    public FlightAutopilot(EngineRuntime runtime, ScriptedInput input)
    {
        this.runtime = runtime;
        this.input = input;
    }

    public double FrameSeconds { get; init; } = HeadlessHost.DefaultFrameSeconds;

    public double TimeCapSeconds { get; init; } = DefaultTimeCapSeconds;

    /// <summary>Told of each card the pilot passes by its button's call rather than through the devices (a recorder).</summary>
    public Action<FlightCommand>? CardPassed { get; init; }

    public FlightSummary Fly()
    {
        var maxAltitude = 0f;
        var startFuel = float.NaN;
        double? liftoffAt = null;
        double? controlAt = null;
        double? crashedAt = null;
        double? wreckDownAt = null;
        double restingSince = double.NaN;
        var ending = "time cap reached";
        var elapsed = 0.0;
        var openingSkipped = false;
        var hintsSkipped = 0;
        while (elapsed < TimeCapSeconds && !runtime.QuitRequested)
        {
            if (probe.HasRocket)
            {
                var thrust = probe.Thrust;
                var crash = probe.Crash;
                if (float.IsNaN(startFuel))
                {
                    startFuel = thrust.MaxFuel;
                }

                if (liftoffAt is null && thrust.LaunchState >= RocketLaunchState.AutomaticLiftoff)
                {
                    liftoffAt = elapsed;
                }

                if (controlAt is null && thrust.LaunchState == RocketLaunchState.PlayerControl)
                {
                    controlAt = elapsed;
                }

                if (TutorialController.BlocksGameplay)
                {
                    PassTutorial(ref openingSkipped, ref hintsSkipped);
                }
                else
                {
                    Steer(thrust, elapsed - (controlAt ?? elapsed));
                }

                maxAltitude = MathF.Max(maxAltitude, probe.Altitude);
                if (crash.IsCrashed)
                {
                    crashedAt ??= elapsed;
                    if (crash.ResultsReady && probe.Body.Constraints == RigidbodyConstraints.FreezeAll)
                    {
                        ending = string.Create(CultureInfo.InvariantCulture, $"crashed (surface impact {crash.LastImpactSpeed:F1} m/s), wreck settled");
                        break;
                    }

                    // A rocket killed high up falls for a while first: the wreck has 15 s to settle once it is down.
                    if (crash.UsesGroundContactPhysics)
                    {
                        wreckDownAt ??= elapsed;
                    }

                    if (elapsed - (wreckDownAt ?? double.PositiveInfinity) > 15.0)
                    {
                        ending = "crashed, wreck still moving";
                        break;
                    }
                }
                else if (liftoffAt is not null && thrust.CurrentFuel <= 0f && probe.Velocity.Length() < 0.05f)
                {
                    restingSince = double.IsNaN(restingSince) ? elapsed : restingSince;
                    if (elapsed - restingSince > 2.0)
                    {
                        ending = "landed intact";
                        break;
                    }
                }
                else
                {
                    restingSince = double.NaN;
                }
            }

            runtime.RunFrame(FrameSeconds);
            elapsed += FrameSeconds;
        }

        input.ReleaseAllKeys();
        var end = crashedAt ?? elapsed;
        return new FlightSummary(
            maxAltitude,
            liftoffAt is null ? 0.0 : end - liftoffAt.Value,
            probe.HasRocket && !float.IsNaN(startFuel) ? startFuel - probe.Thrust.CurrentFuel : 0f,
            probe.HasRocket ? probe.Crash.CurrentHealth : 0f,
            probe.HasRocket && probe.Crash.IsCrashed,
            ending,
            probe.Obstacles?.ImpactCount ?? 0,
            probe.Obstacles?.ImpactDamage ?? 0f,
            probe.Pickups is { } pickups
                ? new PickupCounts(pickups.FuelSpawned, pickups.FuelCollected, pickups.ShieldsSpawned, pickups.ShieldsCollected)
                : default)
        {
            OpeningSkipped = openingSkipped,
            HintsSkipped = hintsSkipped,
        };
    }

    /// <summary>Lets go of every key and presses the card's skip; the card closes once the keys have been up two frames.</summary>
    private void PassTutorial(ref bool openingSkipped, ref int hintsSkipped)
    {
        input.ReleaseAllKeys();
        if (TutorialController.Current is not { } tutorial)
        {
            return;
        }

        if (tutorial.IsOpening && !tutorial.IsClosing)
        {
            tutorial.BeginClose(skip: true);
            CardPassed?.Invoke(FlightCommand.SkipOpeningCards);
            openingSkipped = true;
        }
        else if (tutorial.CurrentHintId.Length > 0)
        {
            tutorial.SkipHint();
            CardPassed?.Invoke(FlightCommand.SkipHint);
            hintsSkipped++;
        }
    }

    private void Steer(RocketThrustController thrust, double sinceControl)
    {
        Hold(Key.Space, thrust.CurrentFuel > 0f);
        var phase = sinceControl % PatternSeconds;
        var steering = thrust.LaunchState == RocketLaunchState.PlayerControl;
        if (steering && NearestPickup() is { } pickup)
        {
            // A pickup in play: bank so the sideways speed, relative to the pickup's own drift, closes the gap in
            // about half a second. In the spatial world a held bank key turns the heading the guidance holds;
            // outside it a bank is a sideways push, so the bank is set by how far the speed is off.
            var error = 2f * pickup.Gap - (probe.Body.Velocity.X - pickup.Drift);
            if (FlightWorldScale.Enabled)
            {
                Hold(Key.D, error > SeekDeadband);
                Hold(Key.A, error < -SeekDeadband);
            }
            else
            {
                var bank = probe.Tilt.ActualBankDegrees;
                var wanted = Math.Clamp(SeekBankPerSpeed * error, -SeekBankDegrees, SeekBankDegrees);
                Hold(Key.D, bank < wanted - SeekBankDeadband);
                Hold(Key.A, bank > wanted + SeekBankDeadband);
            }

            return;
        }

        Hold(Key.D, steering && (phase < 0.1 || phase is >= 2.0 and < 2.1));
        Hold(Key.A, steering && phase is >= 1.0 and < 1.2);
    }

    // Sideways distance, world units, from the rocket to the nearest pickup still ahead of it, and that pickup's
    // sideways speed; null when none. Both as drawn this frame.
    private (float Gap, float Drift)? NearestPickup()
    {
        if (probe.Pickups is not { } pickups || !probe.HasRocket)
        {
            return null;
        }

        var rocket = probe.Body.Transform.Position;
        (float, float)? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var can in pickups.TutorialFuelPickups)
        {
            Consider(can);
        }

        if (pickups.TutorialShieldPickup is { } shield)
        {
            Consider(shield);
        }

        return best;

        void Consider(AirbornePickup pickup)
        {
            if (!pickup.IsAvailableForTutorial)
            {
                return;
            }

            var d = pickup.Transform.Position - rocket;
            if (d.Y < -1f || d.Length() >= bestDistance)
            {
                return;
            }

            bestDistance = d.Length();
            best = (d.X, pickup.Drift.X);
        }
    }

    private void Hold(Key key, bool held)
    {
        if (held)
        {
            input.HoldKey(key);
        }
        else
        {
            input.ReleaseKey(key);
        }
    }
}
