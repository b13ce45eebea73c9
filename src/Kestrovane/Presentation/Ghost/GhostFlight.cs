using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Kestrovane.Progression.Ghost;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Presentation.Ghost;

/// <summary>
/// The flight's ghost. It keeps this flight's pose once per physics step from liftoff and, when the flight is paid,
/// keeps them as the rocket's best if it climbed higher than the best kept. With GHOST on, outside the tutorial's
/// first flight, it flies the kept best of the same rocket beside the player, at this flight's own time since
/// liftoff, interpolated between steps as the rocket's body is, and hides it once that flight is over. A tag on the
/// HUD tells the ghost's altitude while it is out of view. It only reads the flight; nothing in it touches the
/// rocket, and it allocates nothing per frame (one chunk every 30 s of flight for the poses).
/// </summary>
[UpdatePriority(Priority)]
public sealed class GhostFlight : Behaviour
{
    /// <summary>After the camera (20) has placed itself for the frame.</summary>
    public const int Priority = 50;

    /// <summary>How far a kept track's world scale and step may be from this flight's and still fly in it.</summary>
    private const float SameWorldTolerance = 1e-4f;

    public Rigidbody? rocketBody;
    public RocketThrustController? thrust;
    public RocketTierController? tierController;
    public GameplayUIController? hud;
    public Transform? rocketVisualRoot;

    /// <summary>Where the off-screen tag goes; none means no tag.</summary>
    public RectTransform? markerParent;

    /// <summary>The marker is drawn below this sibling of <see cref="markerParent"/> (the pause overlay).</summary>
    public Transform? markerBelow;

    private readonly GhostPoseBuffer captured = new();
    private int stepsSinceLiftoff = -1;
    private bool settled;
    private float padHeight;
    private RocketTier tier;
    private GhostRocket? ghost;
    private GhostAltitudeMarker? marker;

    /// <summary>The best flight being flown beside this one, or null (none kept, GHOST off, the tutorial's flight, another world).</summary>
    public GhostTrack? Track { get; private set; }

    public GhostRocket? Ghost => ghost;

    public GhostAltitudeMarker? Marker => marker;

    /// <summary>This flight's poses so far.</summary>
    public GhostPoseBuffer Captured => captured;

    /// <summary>The ghost is drawn this frame.</summary>
    public bool GhostShown => ghost is not null && ghost.Root.ActiveSelf;

    /// <summary>Physics steps since the first one after liftoff; −1 before liftoff.</summary>
    public int StepsSinceLiftoff => stepsSinceLiftoff;

    /// <summary>Whether a flight shows a ghost at all: GHOST on, and not the first flight, which the tutorial holds for its cards.</summary>
    public static bool GhostWanted => GameSettings.Get(GameSettingsTable.Ghost) != 0 && !TutorialProgress.NeedsIntroduction;

    protected override void Start()
    {
        if (!rocketBody.IsAlive() || !thrust.IsAlive() || !hud.IsAlive())
        {
            Enabled = false;
            return;
        }

        padHeight = rocketBody!.Transform.Position.Y;
        tier = tierController.IsAlive() ? tierController!.ActiveTier : RocketTier.MK1;
        if (!GhostWanted || !GhostTracks.TryLoad(tier, out var track) || !FliesInThisWorld(track))
        {
            return;
        }

        Track = track;
        ghost = GhostRocket.Build(tier, rocketVisualRoot);
        if (markerParent.IsAlive())
        {
            marker = GhostAltitudeMarker.Build(markerParent!, markerBelow);
        }

        PlaceGhost();
    }

    protected override void FixedUpdate()
    {
        if (settled)
        {
            return;
        }

        if (stepsSinceLiftoff < 0)
        {
            if (thrust!.LaunchState < RocketLaunchState.AutomaticLiftoff)
            {
                return;
            }

            stepsSinceLiftoff = 0;
        }
        else
        {
            stepsSinceLiftoff++;
        }

        // The body's pose as of the step before this one: with the rocket's interpolation, what it shows between
        // this step and the next is the way from this pose to the next one.
        captured.Add(new GhostPose(rocketBody!.Position, rocketBody.Rotation));
    }

    protected override void LateUpdate()
    {
        if (!settled && hud.IsAlive() && hud!.FlightRewardAwarded)
        {
            Settle();
        }

        PlaceGhost();
    }

    protected override void OnDestroy()
    {
        if (ghost is not null && ghost.Root.IsAlive())
        {
            GameObject.Destroy(ghost.Root);
            GameObject.Destroy(ghost.Material);
        }
    }

    /// <summary>The flight is paid: its poses become the rocket's best when it climbed higher than the best kept.</summary>
    private void Settle()
    {
        settled = true;
        if (captured.Count == 0)
        {
            return;
        }

        GhostTracks.KeepIfBest(new GhostTrack(
            tier, FlightWorldScale.Enabled, FlightWorldScale.UnitsPerMeter, Time.FixedDeltaTime, hud!.MaximumAltitudeReached, captured.ToArray()));
    }

    private void PlaceGhost()
    {
        if (ghost is null || Track is null)
        {
            return;
        }

        // Before liftoff the ghost waits on the pad where its flight began.
        var step = Math.Max(0, stepsSinceLiftoff);
        var fraction = stepsSinceLiftoff < 0 ? 0f : Time.FixedStepFraction;
        if (!Track.TryPoseAt(step, fraction, out var pose))
        {
            ghost.Hide();
            marker?.Hide();
            return;
        }

        ghost.FollowModelPlacement();
        ghost.Place(pose);
        ShowMarker(pose);
    }

    private void ShowMarker(in GhostPose pose)
    {
        if (marker is null)
        {
            return;
        }

        var view = Camera.Main;
        if (!view.IsAlive())
        {
            marker.Hide();
            return;
        }

        var point = view!.WorldToViewportPoint(pose.Position + Vector3.Transform(new Vector3(0f, 0.5f * RocketModelBuilder.ModelHeight, 0f), pose.Rotation));
        if (point.Y is >= 0f and <= 1f)
        {
            marker.Hide();
            return;
        }

        marker.Show(point.Y > 1f, FlightWorldScale.Altitude(pose.Position.Y - padHeight));
    }

    private static bool FliesInThisWorld(GhostTrack track) =>
        track.SpatialWorld == FlightWorldScale.Enabled &&
        MathF.Abs(track.UnitsPerMeter - FlightWorldScale.UnitsPerMeter) <= SameWorldTolerance * FlightWorldScale.UnitsPerMeter &&
        MathF.Abs(track.StepSeconds - Time.FixedDeltaTime) <= SameWorldTolerance;
}
