using System.Diagnostics;
using Kestrovane.Tests.Gameplay.Rocket;
using Xunit.Abstractions;

namespace Kestrovane.Tests.Gameplay.Obstacles;

/// <summary>
/// Seeded random flights of the classic world through the shipped obstacle field, seeded too: besides the
/// random flights' own checks, the rocket's centre never stays inside a hitbox (<see cref="ObstacleWatch"/>).
/// A short run is part of every test run; KESTROVANE_LONG_CHECKS=1 flies the long one, and
/// KESTROVANE_FLIGHT_COUNT and KESTROVANE_FLIGHT_SEED choose a part of it (each flight still leaves about 25 MB
/// reachable: renderers its scene turns back on while it unloads stay listed, so a long run goes in parts).
/// </summary>
public sealed class ClassicObstacleFlightTests(ITestOutputHelper output)
{
    private const int ShortFlights = 12;
    private const int LongFlights = 1_700;

    [Fact]
    public void Random_classic_flights_through_the_field_never_rest_inside_a_hitbox_and_end()
    {
        var count = int.TryParse(Environment.GetEnvironmentVariable("KESTROVANE_FLIGHT_COUNT"), out var n) ? n
            : RandomFlightTests.LongChecks ? LongFlights : ShortFlights;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("KESTROVANE_FLIGHT_SEED"), out var s) ? s : 1;
        var watch = Stopwatch.StartNew();
        var faults = new List<string>();
        var endings = new Dictionary<string, int>();
        var (presented, impacts, highest) = (0, 0, 0f);
        for (var flown = 0; flown < count; seed++)
        {
            var plan = RandomFlightPlan.Draw(seed);
            if (plan.FixedSpatialWorld)
            {
                continue;
            }

            flown++;
            var flight = RandomFlight.Fly(plan, obstacles: true);
            presented += flight.Obstacles!.Presented;
            impacts += flight.Obstacles.Impacts;
            highest = MathF.Max(highest, flight.MaximumAltitude);
            output.WriteLine($"flight {plan.Seed}: {(flight.Fault is null ? flight.Ending : "FAULT")}, {flight.MaximumAltitude:F0} m, "
                + $"{flight.Obstacles.Presented} presented, {flight.Obstacles.Impacts} impacts, longest inside {flight.Obstacles.LongestInside}");
            if (flight.Fault is not null)
            {
                faults.Add($"{plan}\n    {flight.Fault}");
            }
            else
            {
                endings[flight.Ending] = endings.GetValueOrDefault(flight.Ending) + 1;
            }
        }

        output.WriteLine($"{count} classic flights, {watch.Elapsed.TotalSeconds:F1} s: {presented} obstacles presented, {impacts} impacts, highest {highest:F0} m; "
            + string.Join(", ", endings.Select(e => $"{e.Value} {e.Key}")) + $", {faults.Count} faulty");
        foreach (var fault in faults)
        {
            output.WriteLine(fault);
        }

        Assert.True(faults.Count == 0, $"{faults.Count} of {count} flights broke an invariant; first: {faults.FirstOrDefault()}");
    }
}
