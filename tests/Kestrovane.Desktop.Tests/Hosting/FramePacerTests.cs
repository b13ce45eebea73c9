/*
 * Feeds clock readings in seconds to a pacer, which answers with the time since the previous
 * reading, or null when no frame should run.
 */
namespace Kestrovane.Desktop.Tests.Hosting;

public class FramePacerTests
{
    [Fact]
    public void No_frame_runs_while_minimised_and_the_first_frame_back_claims_no_time()
    {
        var pacer = new FramePacer();

        Assert.Equal(0.0, pacer.Next(10.0, minimised: false));
        // Nine decimals absorb the rounding error of 10.016 − 10.0.
        Assert.Equal(0.016, pacer.Next(10.016, minimised: false)!.Value, 9);

        // Minimised for a minute: nothing runs, and the return is not a one-minute frame.
        Assert.Null(pacer.Next(10.03, minimised: true));
        Assert.Null(pacer.Next(70.0, minimised: true));
        Assert.Equal(0.0, pacer.Next(70.02, minimised: false));
        Assert.Equal(0.017, pacer.Next(70.037, minimised: false)!.Value, 9);
    }

    [Fact]
    public void A_clock_that_steps_back_gives_no_negative_delta()
    {
        var pacer = new FramePacer();
        pacer.Next(5.0, minimised: false);

        // The first call set the reference to 5.0; the raw difference of −1 must come out as 0.
        Assert.Equal(0.0, pacer.Next(4.0, minimised: false));
    }
}
