using System.Globalization;
using System.Text;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.App.Flight;

/// <summary>Writes one CSV row per physics step of the flying rocket, after the step has been solved.</summary>
public sealed class FlightTelemetry : IEngineSystem, IDisposable
{
    public const string Header =
        "time,launch_state,altitude_m,velocity_x_mps,velocity_y_mps,fuel,health,bank_commanded_deg,bank_actual_deg,guidance_gate";

    private readonly FlightProbe probe = new();
    private readonly TextWriter writer;
    private readonly StringBuilder row = new();

    public FlightTelemetry(TextWriter writer)
    {
        this.writer = writer;
        writer.WriteLine(Header);
    }

    /// <summary>After the physics system, so each row shows the step's outcome.</summary>
    public int Order => 1000;

    public int Rows { get; private set; }

    public void OnPhysicsStep(float deltaTime)
    {
        if (!probe.HasRocket)
        {
            return;
        }

        // One reused row buffer: a flight writes thousands of rows, and each would otherwise allocate two strings.
        var velocity = probe.Velocity;
        row.Clear();
        row.Append(CultureInfo.InvariantCulture,
            $"{probe.PhysicsTime:F4},{probe.Thrust.LaunchState},{probe.Altitude:F3},{velocity.X:F3},{velocity.Y:F3},");
        row.Append(CultureInfo.InvariantCulture,
            $"{probe.Thrust.CurrentFuel:F3},{probe.Crash.CurrentHealth:F2},{probe.Tilt.CommandedBankDegrees:F3},{probe.Tilt.ActualBankDegrees:F3},");
        row.Append(probe.Thrust.GuidanceGate);
        writer.WriteLine(row);
        Rows++;
    }

    public void Dispose() => writer.Dispose();
}
