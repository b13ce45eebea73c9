/*
 * Checks that physics frames with resting contacts, a trigger overlap and a sleeping body allocate
 * no managed memory on the calling thread once warmed up. WakeAndRun wakes three boxes before each
 * frame so they keep reporting contacts, while a fourth box is put to sleep, and a ContactReader
 * on each object counts what the callbacks deliver. The test must run its warm-up frames first,
 * then take the counter snapshots, then run the measured frames. The count checks at the end prove
 * that callbacks ran, so that zero bytes can't come from an idle world.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Physics;

public class SteadyStateAllocationTests
{
    [Fact]
    public void RestingContactsAndOverlapsAllocateNothingPerStep()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var floor = PhysicsFixture.StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var floorReader = floor.GameObject.AddComponent<ContactReader>();
        var zone = PhysicsFixture.StaticBox("zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 2f, 2f));
        zone.IsTrigger = true;
        var zoneReader = zone.GameObject.AddComponent<ContactReader>();
        var awake = new Rigidbody[3];
        for (var i = 0; i < awake.Length; i++)
        {
            awake[i] = PhysicsFixture.Body<BoxCollider>("awake " + i, new Vector3(i * 3f, 0.5f, 0f), gravity: true);
            awake[i].GameObject.AddComponent<ContactReader>();
        }

        // One body interpolates, so the measured frames cover that mode too.
        awake[2].Interpolation = RigidbodyInterpolation.Interpolate;
        var sleeper = PhysicsFixture.Body<BoxCollider>("sleeper", new Vector3(-4f, 0.5f, 0f), gravity: true);
        var sleeperReader = sleeper.GameObject.AddComponent<ContactReader>();

        // Settle, put one to sleep, and let every list and table reach its working size.
        for (var i = 0; i < 100; i++)
        {
            WakeAndRun(host, awake);
        }

        sleeper.Sleep();
        for (var i = 0; i < 20; i++)
        {
            WakeAndRun(host, awake);
        }

        // This box stands at x = 3, outside the zone that ends at x = 1, so its reader hears
        // collisions only.
        var reader = awake[1].GetComponent<ContactReader>()!;
        var readsBefore = reader.ContactsRead;
        var floorReportsBefore = floorReader.Reports;
        var zoneReportsBefore = zoneReader.Reports;
        var sleeperReportsBefore = sleeperReader.Reports;
        var entersBefore = reader.Enters;

        const int steps = 500;
        var before = AllocationMeter.Start();
        for (var i = 0; i < steps; i++)
        {
            WakeAndRun(host, awake);
        }

        // Read before the assertions, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.True(sleeper.IsSleeping);
        Assert.All(awake, rb => Assert.False(rb.IsSleeping));
        Assert.True(reader.ContactsRead - readsBefore >= steps, "the handler read the contacts of every step");
        // Each awake box gives the floor one report per frame, 500 * 3 = 1500, and the sleeper
        // adds none.
        Assert.Equal(steps * awake.Length, floorReader.Reports - floorReportsBefore);
        Assert.Equal(steps, zoneReader.Reports - zoneReportsBefore);
        Assert.Equal(sleeperReportsBefore, sleeperReader.Reports);
        // Enters must not move during the run: a contact that broke and formed again would raise
        // it.
        Assert.Equal(entersBefore, reader.Enters);
        Assert.Equal(0, reader.Exits);
    }

    /// <summary>
    /// Waking comes before the frame; a resting body that fell asleep would stop reporting, as the
    /// sleeper does, and the expected counts would fail.
    /// </summary>
    private static void WakeAndRun(HeadlessHost host, Rigidbody[] awake)
    {
        foreach (var rb in awake)
        {
            rb.WakeUp();
        }

        host.RunFrame();
    }

    /// <summary>Reads every contact of every report the way game code would, into a list sized up front.</summary>
    private sealed class ContactReader : Behaviour, ICollisionHandler, ITriggerHandler
    {
        /// <summary>
        /// Sized to the contact limit so that filling it never grows the list, which would show up
        /// as an allocation.
        /// </summary>
        private readonly List<ContactPoint> contacts = new(Collision.MaxContacts);

        public int Reports { get; private set; }

        public int ContactsRead { get; private set; }

        public int Enters { get; private set; }

        public int Exits { get; private set; }

        public Vector3 Sum { get; private set; }

        public void OnCollisionEnter(Collision collision)
        {
            Enters++;
            Read(collision);
        }

        public void OnCollisionStay(Collision collision) => Read(collision);

        public void OnCollisionExit(Collision collision)
        {
            Exits++;
            Read(collision);
        }

        public void OnTriggerEnter(Collider other) => Reports++;

        public void OnTriggerStay(Collider other) => Reports++;

        public void OnTriggerExit(Collider other) => Reports++;

        private void Read(Collision collision)
        {
            Reports++;
            var count = collision.GetContacts(contacts);
            var sum = collision.RelativeVelocity + collision.Transform.Position;
            for (var i = 0; i < count; i++)
            {
                sum += contacts[i].Point + contacts[i].Normal * contacts[i].Separation;
                _ = contacts[i].OtherCollider.AttachedRigidbody;
            }

            ContactsRead += count;
            Sum = sum;
        }
    }
}
