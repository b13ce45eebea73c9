using Kestrovane.Engine.Input;
using Kestrovane.Tests.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>
/// The flight loop must not feed the garbage collector: a collection mid-flight is a visible hitch on a
/// phone. Measured on the stepping thread, which is the only one the engine uses by default.
/// </summary>
public class FlightAllocationTests
{
    // Bank right, back through upright to the left, and right again: every frame of it is a bank command.
    private const int StretchFrames = 120;

    [Fact]
    public void PoweredAndCoastingFlightWithBankingAllocatesNothing()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        flight.RunUntilPlayerControl();
        flight.Input.HoldKey(Key.Space);

        // Once through every path the stretch takes, so first-use work (lazy statics, list capacity) is done.
        BankStretch(flight);

        var fuelBefore = flight.Thrust.CurrentFuel;
        var altitudeBefore = flight.Altitude;
        var (powered, bankRange) = BankStretch(flight);
        Assert.True(flight.Thrust.IsApplyingThrust && flight.Thrust.CurrentFuel < fuelBefore, "the powered stretch burned no fuel");
        Assert.True(flight.Altitude > altitudeBefore + 10f, $"the powered stretch climbed only {flight.Altitude - altitudeBefore} m");
        Assert.True(bankRange > 20f, $"the rocket banked through only {bankRange}°");
        Assert.Equal(0L, powered);

        for (var i = 0; i < 2000 && flight.Thrust.CurrentFuel > 0f; i++)
        {
            flight.Frame();
        }

        Assert.Equal(0f, flight.Thrust.CurrentFuel);
        BankStretch(flight);
        var (coasting, coastBankRange) = BankStretch(flight);
        Assert.False(flight.Crash.IsCrashed, "the coast ended on the ground; the stretch is no longer steady flight");
        Assert.True(coastBankRange > 20f, $"the coasting rocket banked through only {coastBankRange}°");
        Assert.Equal(0L, coasting);
    }

    /// <summary>Flies one bank pattern; returns the bytes it allocated and the range of bank it went through.</summary>
    private static (long Bytes, float BankRange) BankStretch(LaunchPrototypeSceneFlight flight)
    {
        var input = flight.Input;
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        var start = AllocationMeter.Start();
        for (var i = 0; i < StretchFrames; i++)
        {
            var right = i < 30 || i >= 90;
            input.ReleaseKey(right ? Key.A : Key.D);
            input.HoldKey(right ? Key.D : Key.A);
            flight.Frame();
            var bank = flight.Tilt.ActualBankDegrees;
            low = MathF.Min(low, bank);
            high = MathF.Max(high, bank);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        input.ReleaseKey(Key.D);
        input.ReleaseKey(Key.A);
        return (bytes, high - low);
    }
}
