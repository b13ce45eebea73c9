/*
 * Drives RunFieldLanes with hand-made positions, speeds and times, with no physics involved, to
 * check how the lane treats a sideways push after a contact. The lane must first hold still, then
 * approach the rocket at a limited speed.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Obstacles;

public sealed class RunFieldLanesTests
{
    private const float Dt = 0.02f;

    public RunFieldLanesTests() => _ = new HeadlessHost();

    [Fact]
    public void The_lane_leaves_out_an_obstacles_push_while_held_then_closes_on_the_rocket_no_faster_than_the_return_speed()
    {
        var lanes = new RunFieldLanes();
        const float start = 10f;
        const float push = 5f;
        const double contact = 1.0;
        lanes.FollowLane(start, 0f, Dt, contact - Dt);
        lanes.NoteContact(contact);

        // Pushed sideways at 5 units/s from the contact on; the lane stays where the rocket was.
        var x = start;
        var step = 0;
        double now;
        // Time is recomputed from the step count so rounding errors do not add up, and the 1e-6
        // keeps a step landing on the hold's end from being decided by rounding.
        for (now = contact; now - contact <= ObstacleManager.LaneHoldSeconds - 1e-6; now = contact + ++step * (double)Dt)
        {
            Assert.Equal(start, lanes.FollowLane(x, push, Dt, now), 3);
            x += push * Dt;
        }

        // The gap is measured to where the rocket will be after this step, 0.1 units further on.
        var gap = x + push * Dt - lanes.FollowLane(x, push, Dt, now + 1e-4);
        Assert.True(gap > 1f, $"the rocket drifted {gap} from the lane during the hold");
        for (var i = 0; i < 20; i++)
        {
            now += Dt;
            x += push * Dt;
            var nextGap = x + push * Dt - lanes.FollowLane(x, push, Dt, now);
            // The rocket keeps moving at 5 units/s, so the lane has to cover that as well as the
            // return speed for the gap to shrink by exactly this much.
            Assert.Equal(gap - FlightWorldScale.Physical(ObstacleManager.LaneReturnSpeed) * Dt, nextGap, 3);
            gap = nextGap;
        }
    }
}
