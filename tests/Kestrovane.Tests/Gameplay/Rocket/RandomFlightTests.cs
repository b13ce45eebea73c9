/*
 * Flies one random plan per consecutive seed and gathers the faults, endings, step counts and
 * wreck settle times of the whole batch. RandomFlightPlan.Draw turns a seed into a plan and
 * RandomFlight.Fly runs it. The only assertion comes after the loop and the printed summary, so a
 * failing run still lists the fault of each bad flight.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>
/// Seeded random flights as a standing check of the flight physics. A short run is part of every test
/// run; KESTROVANE_LONG_CHECKS=1 flies the long one.
/// </summary>
public sealed class RandomFlightTests(ITestOutputHelper output)
{
    private const int ShortFlights = 40;
    private const int LongFlights = 1_200;

    public static bool LongChecks => Environment.GetEnvironmentVariable("KESTROVANE_LONG_CHECKS") == "1";

    [Fact]
    public void Random_flights_stay_finite_above_ground_and_end()
    {
        var count = int.TryParse(Environment.GetEnvironmentVariable("KESTROVANE_FLIGHT_COUNT"), out var n) ? n
            : LongChecks ? LongFlights : ShortFlights;
        // Flight i uses seed seedBase + i. To replay one reported flight, set this variable to its
        // seed and KESTROVANE_FLIGHT_COUNT to 1.
        var seedBase = int.TryParse(Environment.GetEnvironmentVariable("KESTROVANE_FLIGHT_SEED"), out var s) ? s : 1;
        var watch = Stopwatch.StartNew();
        var faults = new List<string>();
        var endings = new Dictionary<string, int>();
        var steps = 0L;
        var settleTimes = new List<double>();
        for (var i = 0; i < count; i++)
        {
            var plan = RandomFlightPlan.Draw(seedBase + i);
            var flight = RandomFlight.Fly(plan);
            steps += flight.Steps;
            if (flight.Fault is not null)
            {
                // The plan's text starts with its seed, which is enough to draw the same flight
                // again.
                faults.Add($"{plan}\n    {flight.Fault}");
            }
            else
            {
                endings[flight.Ending] = endings.GetValueOrDefault(flight.Ending) + 1;
            }

            // NaN marks a flight without a settle time and must stay out of the list, or Min would
            // return NaN. A faulty flight can still contribute a time.
            if (!double.IsNaN(flight.WreckSettleSeconds))
            {
                settleTimes.Add(flight.WreckSettleSeconds);
            }
        }

        output.WriteLine($"{count} flights, {steps} physics steps, {watch.Elapsed.TotalSeconds:F1} s; "
            + string.Join(", ", endings.Select(e => $"{e.Value} {e.Key}")) + $", {faults.Count} faulty");
        if (settleTimes.Count > 0)
        {
            output.WriteLine($"wrecks frozen {settleTimes.Min():F2}-{settleTimes.Max():F2} s after the crash, "
                + $"{settleTimes.Count(t => t > 4.0)} of {settleTimes.Count} after more than 4 s");
        }

        foreach (var fault in faults)
        {
            output.WriteLine(fault);
        }

        Assert.True(faults.Count == 0, $"{faults.Count} of {count} flights broke an invariant; first: {faults.FirstOrDefault()}");
    }
}
