/*
 * Shows the active rocket model and, in the fixed spatial world, fits models and colliders to each
 * other. ApplyTier leads to ShowVisual, but the spatial steps wait until Start has set
 * presentationReady and called it again. The first spatial pass runs NormalizeVisuals, which saves
 * the body's inertia, resizes the capsule and scales the models. Each spatial pass then switches
 * models and refits the side capsules to the visible one. The saved inertia is written back after
 * these collider changes, and RestoreFlightInertia can write it once more.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Progression;

namespace Kestrovane.Gameplay.Rocket;

// In the fixed spatial world every model is drawn at the size of the one gameplay capsule, and two slim side
// capsules follow the active model's width so that boosters touch what they appear to touch.
public sealed partial class RocketTierController
{
    public const string BoosterContactsName = "BoosterContacts";
    public const string BoosterName = "Booster";
    public const float NormalizedVisualHeight = 2.1f;
    public const float NormalizedCapsuleRadius = 0.3592105f;
    public const float MinimumMeasuredVisualHeight = 0.1f;
    public const float BoosterRadiusPerWidth = 0.23f;
    public const float MinimumBoosterRadius = 0.09f;
    public const float MaximumBoosterRadius = 0.13f;
    public const float BoosterHeight = 0.9f;
    /// <summary>
    /// With a height of 0.9 the capsule runs from 0.07 to 0.97 in the booster's own space.
    /// </summary>
    public const float BoosterCenterHeight = 0.52f;
    public const float BoosterContactOffset = 0.002f;

    /// <summary>
    /// Half the height up, so the capsule's lower end sits at the rocket's origin and its top at
    /// 2.1.
    /// </summary>
    private static readonly Vector3 NormalizedCapsuleCenter = new(0f, NormalizedVisualHeight / 2f, 0f);

    /// <summary>
    /// Shared scratch list: each measurement clears and refills it, so its contents don't outlive
    /// one.
    /// </summary>
    private readonly List<MeshRenderer> rendererBuffer = [];
    private bool presentationReady;
    private bool spatialPresentationApplied;
    private Vector3 presentationInertia;
    private Quaternion presentationInertiaRotation = Quaternion.Identity;

    /// <summary>At the first engine firing: the body turns with the inertia it had before the collider was resized.</summary>
    public void RestoreFlightInertia()
    {
        // Until NormalizeVisuals has run, the saved inertia is still zero and must not reach the
        // body.
        if (!spatialPresentationApplied || GetComponent<Rigidbody>() is not { } body)
        {
            return;
        }

        body.InertiaTensor = presentationInertia;
        body.InertiaTensorRotation = presentationInertiaRotation;
    }

    /// <summary>How far the active model reaches sideways from the rocket's axis; null without renderers.</summary>
    internal float? MeasureActiveVisualHalfWidth()
    {
        rendererBuffer.Clear();
        visualRoot?.GameObject.GetComponentsInChildren(rendererBuffer);
        var width = 0f;
        var found = false;
        var toRocket = Transform.WorldToLocalMatrix;
        foreach (var renderer in rendererBuffer)
        {
            if (!renderer.Enabled)
            {
                continue;
            }

            found = true;
            var bounds = renderer.LocalBounds;
            // Row-vector order: the left matrix applies first, taking a point from renderer space
            // to world space and then into the rocket's.
            var toRocketFromRenderer = renderer.Transform.LocalToWorldMatrix * toRocket;
            for (var corner = 0; corner < 8; corner++)
            {
                // A turned part can reach farthest with any corner of its box, so all eight are
                // tried; the absolute value lets the wider side count for both.
                width = MathF.Max(width, MathF.Abs(Vector3.Transform(FlightVectors.Corner(bounds, corner), toRocketFromRenderer).X));
            }
        }

        return found ? width : null;
    }

    /// <summary>The booster capsule radius and side offset for a model <paramref name="halfWidth"/> wide.</summary>
    internal static (float Radius, float Offset) BoosterFit(float halfWidth)
    {
        // A half width of 0.5 gives radius 0.115 and offset 0.385. The clamp takes over below
        // about 0.39 and above about 0.57, and the capsule's outer edge still lands exactly on the
        // half width.
        var radius = Maths.Clamp(BoosterRadiusPerWidth * halfWidth, MinimumBoosterRadius, MaximumBoosterRadius);
        return (radius, halfWidth - radius);
    }

    /// <summary>The uniform factor that brings a visual <paramref name="height"/> tall to the capsule's height.</summary>
    internal static float NormalizationScale(float height) => NormalizedVisualHeight / MathF.Max(MinimumMeasuredVisualHeight, height);

    private void ShowVisual(RocketTier tier)
    {
        if (!visualRoot.IsAlive())
        {
            return;
        }

        var spatial = presentationReady && FlightWorldScale.Enabled;
        if (spatial && !spatialPresentationApplied)
        {
            NormalizeVisuals();
        }

        var shown = VisualFor(tier);
        foreach (var visual in (ReadOnlySpan<GameObject?>)[mk1Visual, mk2Visual, mk3Visual, mk4Visual, mk5Visual])
        {
            if (visual.IsAlive() && visual.ActiveSelf != (visual == shown))
            {
                visual.SetActive(visual == shown);
            }
        }

        // Must follow the switching above, because the width is measured on the model now active.
        if (spatial)
        {
            FitBoosterContacts();
        }
    }

    /// <summary>
    /// The default arm serves MK1 and also any value outside the five models.
    /// </summary>
    private GameObject? VisualFor(RocketTier tier) => tier switch
    {
        RocketTier.MK2 => mk2Visual,
        RocketTier.MK3 => mk3Visual,
        RocketTier.MK4 => mk4Visual,
        RocketTier.MK5 => mk5Visual,
        _ => mk1Visual,
    };

    private void NormalizeVisuals()
    {
        // Read before the capsule changes below; later passes reuse this value instead of reading
        // the body again.
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            presentationInertia = body.InertiaTensor;
            presentationInertiaRotation = body.InertiaTensorRotation;
        }

        if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.Height = NormalizedVisualHeight;
            capsule.Radius = NormalizedCapsuleRadius;
            capsule.Center = NormalizedCapsuleCenter;
        }

        var target = Transform.TransformPoint(NormalizedCapsuleCenter);
        foreach (var visual in (ReadOnlySpan<GameObject?>)[mk1Visual, mk2Visual, mk3Visual, mk4Visual, mk5Visual])
        {
            if (!visual.IsAlive() || WorldBoundsOf(visual) is not { } before)
            {
                continue;
            }

            // The height is taken along the world's Y axis, so the rocket has to stand upright
            // when this runs.
            visual.Transform.LocalScale *= NormalizationScale(before.Size.Y);
            // Scaling about the model's origin shifts its centre, so the bounds are measured again
            // before the model is moved onto the capsule's centre. They can't be null, as the same
            // renderers were found just before.
            var after = WorldBoundsOf(visual)!.Value;
            visual.Transform.Position += target - after.Center;
        }

        if (body is not null)
        {
            body.InertiaTensor = presentationInertia;
            body.InertiaTensorRotation = presentationInertiaRotation;
        }

        spatialPresentationApplied = true;
    }

    private Bounds? WorldBoundsOf(GameObject visual)
    {
        rendererBuffer.Clear();
        visual.GetComponentsInChildren(rendererBuffer, includeInactive: true);
        Bounds? union = null;
        foreach (var renderer in rendererBuffer)
        {
            var bounds = renderer.Bounds;
            if (union is { } sofar)
            {
                sofar.Encapsulate(bounds);
                // Bounds is a value type: the pattern made a copy, and the grown copy has to be
                // stored back.
                union = sofar;
            }
            else
            {
                union = bounds;
            }
        }

        return union;
    }

    private void FitBoosterContacts()
    {
        // With no enabled renderer to measure, the side capsules stay as they are.
        if (MeasureActiveVisualHalfWidth() is not { } halfWidth)
        {
            return;
        }

        var body = GetComponent<Rigidbody>();
        // Taken before the side capsules are added or resized, so that the same centre can be put
        // back afterwards.
        var centerOfMass = body?.CenterOfMass ?? Vector3.Zero;

        // Found by name after the first pass, so tier changes refit the same two capsules instead
        // of adding more.
        var holder = Transform.Find(BoosterContactsName) ?? new GameObject(BoosterContactsName, Transform).Transform;
        var (radius, offset) = BoosterFit(halfWidth);
        while (holder.ChildCount < 2)
        {
            var booster = new GameObject(BoosterName, holder) { Layer = GameObject.Layer };
            booster.AddComponent<CapsuleCollider>();
        }

        FitBooster(holder.GetChild(0), radius, -offset);
        FitBooster(holder.GetChild(1), radius, offset);

        if (body is not null)
        {
            body.CenterOfMass = centerOfMass;
            body.InertiaTensor = presentationInertia;
            body.InertiaTensorRotation = presentationInertiaRotation;
        }
    }

    private static void FitBooster(Transform booster, float radius, float x)
    {
        var capsule = booster.GameObject.GetComponent<CapsuleCollider>() ?? booster.GameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = BoosterHeight;
        capsule.Center = new Vector3(x, BoosterCenterHeight, 0f);
        capsule.ContactOffset = BoosterContactOffset;
    }
}
