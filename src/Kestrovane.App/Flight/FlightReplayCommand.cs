using Kestrovane.Recording;

namespace Kestrovane.App.Flight;

/// <summary>--replay without a window: flies each recorded flight again and compares how it ends with the recording.</summary>
public static class FlightReplayCommand
{
    /// <summary>Prints each replayed flight's summary; returns the one-line failure, or null when all ended as recorded.</summary>
    public static string? Run(string path, IReadOnlyList<FlightRecording> flights)
    {
        ArgumentNullException.ThrowIfNull(flights);
        for (var i = 0; i < flights.Count; i++)
        {
            var flight = flights[i];
            var which = flights.Count == 1 ? "" : $" (flight {i + 1} of {flights.Count})";
            if (FlightReplayer.Incompatibility(flight, AppVersion.Text) is { } problem)
            {
                return $"cannot replay \"{path}\"{which}: {problem}";
            }

            var replayed = FlightReplayer.ReplayHeadless(flight, out var framesRun);
            Console.WriteLine(Summary(replayed));
            if (framesRun != flight.FrameCount)
            {
                return $"the replay of \"{path}\"{which} differs from the recording: it ended after {framesRun} of its {flight.FrameCount} frames";
            }

            if (replayed.DifferenceFrom(flight.Outcome) is { } difference)
            {
                return $"the replay of \"{path}\"{which} differs from the recording: {difference}";
            }
        }

        return null;
    }

    /// <summary>The autopilot's summary line for a replayed flight.</summary>
    public static FlightSummary Summary(FlightOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        return new FlightSummary(
            outcome.MaximumAltitudeMeters,
            outcome.FlightSeconds,
            outcome.FuelUsed,
            outcome.HealthLeft,
            outcome.Crashed,
            outcome.Ending,
            outcome.ObstacleHits,
            outcome.ObstacleDamage,
            new PickupCounts(outcome.FuelSpawned, outcome.FuelCollected, outcome.ShieldsSpawned, outcome.ShieldsCollected))
        {
            Pilot = "replay",
        };
    }
}
