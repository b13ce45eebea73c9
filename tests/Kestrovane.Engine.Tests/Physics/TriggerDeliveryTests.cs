using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Physics;

public class TriggerDeliveryTests
{
    /// <summary>
    /// A pickup whose trigger sphere sits on a child of its kinematic body, and a ship whose hull collider
    /// sits on a child of its body, flying through it. Each side hears the overlap on the collider's object
    /// and on the body's object; with <paramref name="childColliders"/> false both live on one object,
    /// which hears each callback once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TriggerCallbacksReachTheColliderObjectAndTheBodyObjectOnce(bool childColliders)
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var pickup = GameObject.Create("pickup", Vector3.Zero, Quaternion.Identity);
        var pickupBody = pickup.AddComponent<Rigidbody>();
        pickupBody.IsKinematic = true;
        pickupBody.UseGravity = false;
        var sensorObject = childColliders ? GameObject.Create("sensor", Vector3.Zero, Quaternion.Identity, pickup.Transform) : pickup;
        var sensor = sensorObject.AddComponent<SphereCollider>(s =>
        {
            s.Radius = 1f;
            s.IsTrigger = true;
        });

        var ship = GameObject.Create("ship", new Vector3(-3f, 0f, 0f), Quaternion.Identity);
        var shipBody = ship.AddComponent<Rigidbody>();
        shipBody.UseGravity = false;
        var hullObject = childColliders ? GameObject.Create("hull", ship.Transform.Position, Quaternion.Identity, ship.Transform) : ship;
        var hull = hullObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f));

        var pickupLog = pickup.AddComponent<ContactRecorder>();
        var sensorLog = childColliders ? sensorObject.AddComponent<ContactRecorder>() : pickupLog;
        var shipLog = ship.AddComponent<ContactRecorder>();
        var hullLog = childColliders ? hullObject.AddComponent<ContactRecorder>() : shipLog;
        shipBody.Velocity = new Vector3(5f, 0f, 0f);
        host.RunFrames(70);

        Assert.True(shipBody.Position.X > 2f, "the ship flew through");
        foreach (var (log, other) in new[] { (pickupLog, (Collider)hull), (sensorLog, hull), (shipLog, sensor), (hullLog, sensor) })
        {
            Assert.Equal(1, log.Count("trigger-enter"));
            Assert.Equal(1, log.Count("trigger-exit"));
            Assert.InRange(log.Count("trigger-stay"), 10, 30);
            Assert.All(log.Events, e => Assert.Same(other, e.Other));
        }

        Assert.Equal(pickupLog.Count("trigger-stay"), sensorLog.Count("trigger-stay"));
        Assert.Equal(shipLog.Count("trigger-stay"), hullLog.Count("trigger-stay"));
    }
}
