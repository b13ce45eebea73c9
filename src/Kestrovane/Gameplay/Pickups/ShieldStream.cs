using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// The shield pickup's clock and placement: every 25–35 s an attempt to bring the one shield pickup down from
/// above the view in one of three lanes, retried after <see cref="AirbornePickupManager.ShieldRetrySeconds"/>
/// while no clear spot exists. Draws on its own stream seeded from the run seed, so a flight's shields repeat
/// with its field. Seconds of game time; world units.
/// </summary>
internal sealed class ShieldStream(AirbornePickupManager owner, PickupView view, PickupRouteReservations reservations)
{
    private SeededRandom? random;

    /// <summary>Seconds until the next attempt.</summary>
    public float Clock { get; private set; }

    public int Spawned { get; private set; }

    public void Seed(int runSeed)
    {
        random = new SeededRandom(runSeed ^ AirbornePickupManager.ShieldStreamSalt);
        Clock = random.Range(25f, 35f);
    }

    /// <summary>Runs the clock by <paramref name="dt"/>; when it is due, places <paramref name="pickup"/> if it is ready and a spot outside the rendered view exists.</summary>
    public void Run(ObstacleManager encounters, float dt, AirbornePickup? pickup)
    {
        Clock -= dt;
        if (Clock > 0f || pickup is null || !pickup.Ready)
        {
            return;
        }

        if (TryPosition(pickup, out var position) && encounters.IsOutsideRenderedView(pickup.EnvelopeAt(position), 0.04f))
        {
            pickup.Activate(position);
            Spawned++;
            Clock = random!.Range(25f, 35f);
        }
        else
        {
            Clock = AirbornePickupManager.ShieldRetrySeconds;
        }
    }

    /// <summary>
    /// A spot for the shield pickup above the view in one of three lanes (the first chosen at random), its
    /// route down to the rocket's height clear of obstacles and other pickups.
    /// </summary>
    public bool TryPosition(AirbornePickup item, out Vector3 position)
    {
        position = default;
        var camera = view.WorldCamera;
        if (camera is null || owner.Encounters is not { } encounters || !owner.RocketBody.IsAlive())
        {
            return false;
        }

        var rocketBox = encounters.RocketBounds;
        var plane = new Plane(Vector3.UnitZ, -rocketBox.Center.Z);
        var lanes = AirbornePickupManager.Lanes;
        var first = random!.Range(0, lanes.Length);
        var climb = 2f * Time.FixedDeltaTime * MathF.Abs(owner.RocketBody.Velocity.Y);
        for (var j = 0; j < lanes.Length; j++)
        {
            var x = lanes[(first + j) % lanes.Length];
            var y = 1.1f;
            for (var attempt = 0; attempt < 10; attempt++)
            {
                var ray = camera.ViewportPointToRay(new Vector3(x, y, 0f));
                var d = Vector3.Dot(plane.Normal, ray.Direction);
                if (Maths.Approximately(d, 0f))
                {
                    break;
                }

                var t = (-Vector3.Dot(plane.Normal, ray.Origin) - plane.D) / d;
                if (!(t > 0f))
                {
                    break;
                }

                var p = ray.Origin + ray.Direction * t;
                if (!encounters.ProjectBounds(item.EnvelopeAt(p), out var rect))
                {
                    break;
                }

                if (rect.YMin >= 1.06f && rect.XMin > 0.03f && rect.XMax < 0.97f)
                {
                    p.Y += climb;
                    var passPoint = new Vector3(p.X, rocketBox.Center.Y, p.Z);
                    if (encounters.ProjectBounds(item.EnvelopeAt(p), out var spawn) && spawn.YMin >= 1.04f
                        && encounters.ProjectBounds(item.EnvelopeAt(passPoint), out var pass) && pass.XMin >= 0.03f && pass.XMax <= 0.97f
                        && encounters.PickupLaneClear(spawn, pass) && !reservations.BlocksLane(spawn, pass))
                    {
                        position = p;
                        return true;
                    }

                    break;
                }

                y += MathF.Max(1.07f - rect.YMin, 0.02f);
            }
        }

        return false;
    }
}
