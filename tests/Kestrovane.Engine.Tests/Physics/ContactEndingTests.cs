/*
 * Checks that a contact or trigger pair ends properly when one side vanishes without moving away.
 * Each test builds a touching pair with PhysicsFixture, attaches ContactRecorder components that
 * log the callbacks, and runs frames so that the enter arrives first. It then disables, destroys
 * or deactivates one side and compares the logs. What matters is that each listener hears the
 * right events in the right number, with nothing left over.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Physics;

public class ContactEndingTests
{
    /// <summary>
    /// The ways a side can leave. The first two take only the collider and leave its object, with
    /// the recorder on it, able to listen; the other two silence the recorder as well.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DestroyCollider,
        DeactivateObject,
        DestroyObject,
    }

    /// <summary>
    /// A body touching a static collider (a box on a floor, or a ball inside a trigger zone); one side
    /// leaves while touching. The other side must hear the exit once; the leaving side too while its
    /// object still listens (its collider went, the object stayed).
    /// </summary>
    [Theory]
    [InlineData(false, true, Removal.DisableCollider)]
    [InlineData(false, true, Removal.DestroyCollider)]
    [InlineData(false, true, Removal.DeactivateObject)]
    [InlineData(false, true, Removal.DestroyObject)]
    [InlineData(false, false, Removal.DisableCollider)]
    [InlineData(false, false, Removal.DestroyObject)]
    [InlineData(true, true, Removal.DisableCollider)]
    [InlineData(true, true, Removal.DestroyCollider)]
    [InlineData(true, true, Removal.DeactivateObject)]
    [InlineData(true, true, Removal.DestroyObject)]
    [InlineData(true, false, Removal.DisableCollider)]
    [InlineData(true, false, Removal.DeactivateObject)]
    public void LeavingWhileTouchingEndsThePairOnBothSides(bool trigger, bool removeBodySide, Removal removal)
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        Collider still;
        Rigidbody body;
        if (trigger)
        {
            still = PhysicsFixture.StaticBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
            still.IsTrigger = true;
            // The ball starts wholly inside the zone and without gravity, so it stays there until
            // the removal.
            body = PhysicsFixture.Body<SphereCollider>("ball", Vector3.Zero, s => s.Radius = 0.25f);
        }
        else
        {
            // The floor's top is at -0.5 + 0.5 = 0, so the box centred at 0.5 starts resting on
            // it, and gravity keeps it pressed there.
            still = PhysicsFixture.StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
            body = PhysicsFixture.Body<BoxCollider>("box", new Vector3(0f, 0.5f, 0f), gravity: true);
        }

        var bodyCollider = body.GetComponent<Collider>()!;
        var stillLog = still.GameObject.AddComponent<ContactRecorder>();
        var bodyLog = body.GameObject.AddComponent<ContactRecorder>();
        var exit = trigger ? "trigger-exit" : "exit";
        host.RunFrames(5);
        // Both sides must have entered exactly once first, or the exit counts below would prove
        // nothing.
        Assert.Equal(1, bodyLog.Count(trigger ? "trigger-enter" : "enter"));
        Assert.Equal(1, stillLog.Count(trigger ? "trigger-enter" : "enter"));

        // From here on the roles are leaving and staying, so one set of checks serves both
        // directions.
        var (leaving, leavingLog, stayingLog) = removeBodySide ? (bodyCollider, bodyLog, stillLog) : (still, stillLog, bodyLog);
        switch (removal)
        {
            case Removal.DisableCollider:
                leaving.Enabled = false;
                break;
            case Removal.DestroyCollider:
                EngineObject.Destroy(leaving);
                break;
            case Removal.DeactivateObject:
                leaving.GameObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(leaving.GameObject);
                break;
        }

        // The exit may arrive in either of these two frames, but only once.
        host.RunFrames(2);
        var staying = stayingLog.Events.Where(e => e.Kind == exit).ToArray();
        // Compared by reference: even a destroyed collider has to be reported as the very instance
        // that was touching.
        Assert.Same(leaving, Assert.Single(staying).Other);
        var leavingListens = removal is Removal.DisableCollider or Removal.DestroyCollider;
        Assert.Equal(leavingListens ? 1 : 0, leavingLog.Count(exit));

        // Total counts, not just exits, so a stray stay or a second enter after the end also
        // fails.
        var counts = (stayingLog.Events.Count, leavingLog.Events.Count);
        host.RunFrames(5);
        Assert.Equal(counts, (stayingLog.Events.Count, leavingLog.Events.Count));
    }

    [Fact]
    public void ReenabledColliderStillTouchingEntersAgainAfterItsExit()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var floor = PhysicsFixture.StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var floorLog = floor.GameObject.AddComponent<ContactRecorder>();
        var box = PhysicsFixture.Body<BoxCollider>("box", new Vector3(0f, 0.5f, 0f), gravity: true);
        host.RunFrames(5);
        var collider = box.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        // Off and on again with no step in between. The pair must not be taken as unbroken, which
        // would give a single stay in place of exit and enter.
        collider.Enabled = true;
        // Marks the end of the log so far, so the earlier enter and stays are left out of the
        // comparison.
        var from = floorLog.Events.Count;
        host.RunFrame();
        Assert.Equal(["exit", "enter"], floorLog.Events.Skip(from).Select(e => e.Kind).ToArray());
    }
}
