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
    public void The_frame_after_a_fresh_start_claims_only_the_time_since_that_frame_was_on_screen()
    {
        var pacer = new FramePacer();

        // The first frame took 0.3 s to draw (the scene's start-up work): the second frame does not catch up on it.
        Assert.Equal(0.0, pacer.Next(1.0, minimised: false));
        pacer.Presented(1.3);
        Assert.Equal(0.016, pacer.Next(1.316, minimised: false)!.Value, 9);

        // Later frames keep counting from one frame's start to the next, presentation aside.
        pacer.Presented(1.33);
        Assert.Equal(0.017, pacer.Next(1.333, minimised: false)!.Value, 9);

        // So does the first frame back from a minimise.
        Assert.Null(pacer.Next(1.35, minimised: true));
        Assert.Equal(0.0, pacer.Next(5.0, minimised: false));
        pacer.Presented(5.2);
        Assert.Equal(0.02, pacer.Next(5.22, minimised: false)!.Value, 9);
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
