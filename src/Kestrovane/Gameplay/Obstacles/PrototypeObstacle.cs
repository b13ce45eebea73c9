using System.Numerics;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// One reusable obstacle of the manager's pool: carries its type's model at the entry's size, moves it on the
/// physics clock as a kinematic body, reports rocket contacts to the manager, and returns to the pool once its
/// entry has left the active field and it can no longer be seen. Sizes and positions are world units.
/// </summary>
[UpdatePriority(30)]
public sealed partial class PrototypeObstacle : Behaviour, ICollisionHandler
{
    public const string HitboxNamePrefix = "Solid contact ";
    public const float HitboxContactOffset = 0.002f;
    public const float ReuseCooldownSeconds = 0.5f;
    public const float RecycleDelaySeconds = 0.25f;

    private static readonly Renderer[] NoRenderers = [];

    private Renderer[] visualRenderers = NoRenderers;
    private ObstacleManager? owner;
    private Rigidbody? body;
    private Collider[] hitboxes = [];
    private Bounds localVisualBounds;
    private float readyAt;
    private float exitTime;

    public int Type { get; private set; }

    public ObstacleFieldLayout.Entry? FieldEntry { get; private set; }

    /// <summary>Well inside the gameplay view this frame (below 0.85 of its height, clear of the side edges).</summary>
    public bool PresentationVisible { get; private set; }

    /// <summary>Pooled (inactive) and past its cooldown.</summary>
    public bool Ready => !GameObject.ActiveSelf && Time.GameTime >= readyAt;

    /// <summary>+1 while the rocket climbs, −1 while it falls.</summary>
    public int ApproachDirection => owner.IsAlive() ? owner.TravelDirection : 1;

    /// <summary>The model's visual box in the obstacle's frame at scale 1, measured once.</summary>
    public Bounds LocalVisualBounds => localVisualBounds;

    /// <summary>Union of the model's renderer boxes; without renderers, the envelope at the current position.</summary>
    public Bounds VisibleBounds
    {
        get
        {
            if (visualRenderers.Length == 0)
            {
                return FieldEntry is { } entry ? EnvelopeAt(Transform.Position, entry) : new Bounds(Transform.Position, Vector3.Zero);
            }

            var box = visualRenderers[0].Bounds;
            for (var i = 1; i < visualRenderers.Length; i++)
            {
                box.Encapsulate(visualRenderers[i].Bounds);
            }

            return box;
        }
    }

    internal Rigidbody? Body => body;

    internal ReadOnlySpan<Collider> Hitboxes => hitboxes;

    /// <summary>
    /// Builds the obstacle once: the model as a child, its visual box, one hitbox per profile shape, a kinematic
    /// body; then parks it in the pool. False, with nothing built, when the model has no template.
    /// </summary>
    public bool Initialize(ObstacleManager manager, int type, string model)
    {
        owner = manager;
        Type = type;
        var template = Resources.Load<ObjectTemplate>(model);
        if (template is null)
        {
            return false;
        }

        var instance = template.Instantiate(Transform);
        visualRenderers = instance.GetComponentsInChildren<Renderer>(includeInactive: true);
        MeasureVisualBox();
        BuildHitboxes(manager.Settings!.ProfileFor(type)!, manager.ContactMaterial);
        body = GameObject.AddComponent<Rigidbody>(static rb =>
        {
            rb.UseGravity = false;
            rb.IsKinematic = true;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        });
        GameObject.SetActive(false);
        return true;
    }

    /// <summary>Uniform scale that makes the model's largest visual dimension <c>fieldModelSize</c> × the entry's scale.</summary>
    public float ScaleFor(ObstacleFieldLayout.Entry entry)
    {
        var size = 2f * localVisualBounds.Extents;
        var largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var modelSize = owner.IsAlive() && owner.Settings is { } settings ? settings.fieldModelSize : 1f;
        return entry.Scale * modelSize / MathF.Max(largest, 0.1f);
    }

    /// <summary>
    /// The conservative world box the obstacle would fill at <paramref name="position"/>: a cube as wide as the
    /// scaled visual diagonal plus 0.2, so no roll can take the model outside it.
    /// </summary>
    public Bounds EnvelopeAt(Vector3 position, ObstacleFieldLayout.Entry entry)
    {
        var k = ScaleFor(entry);
        var edge = k * (2f * localVisualBounds.Extents).Length() + 0.2f;
        return new Bounds(position + k * localVisualBounds.Center, new Vector3(edge));
    }

    public void ActivateField(ObstacleFieldLayout.Entry entry, Vector3 position)
    {
        FieldEntry = entry;
        exitTime = 0f;
        episode = 0;
        generation++;
        scuffSpeedLimit = -1f;
        episodeActive = false;
        lastContact = double.NegativeInfinity;

        var rotation = Rotation(entry, Time.GameTime);
        Transform.LocalScale = new Vector3(ScaleFor(entry));
        Transform.SetPositionAndRotation(position, rotation);
        SetColliders(true);
        PresentationVisible = false;
        GameObject.SetActive(true);
        if (body.IsAlive())
        {
            body.Position = position;
            body.Rotation = rotation;
        }
    }

    /// <summary>The entry's roll about the view axis at <paramref name="time"/>: ±12° for tumbling, ±3° otherwise, about 25 s a swing.</summary>
    public static Quaternion Rotation(ObstacleFieldLayout.Entry entry, float time)
    {
        var amplitude = entry.Movement == ObstacleFieldLayout.Motion.Tumbling ? 12f : 3f;
        return Rotations.AngleAxis(entry.Roll + amplitude * MathF.Sin(time * 0.25f + entry.Phase), Vector3.UnitZ);
    }

    public void SetColliders(bool value)
    {
        foreach (var hitbox in hitboxes)
        {
            if (hitbox.IsAlive())
            {
                hitbox.Enabled = value;
            }
        }
    }

    /// <summary>No hitbox overlaps the rocket's contact box grown by 0.01 on each side.</summary>
    public bool Separated()
    {
        if (!owner.IsAlive())
        {
            return true;
        }

        var rocket = owner.RocketContactBounds;
        rocket.Expand(0.02f);
        foreach (var hitbox in hitboxes)
        {
            if (hitbox.IsAlive() && Touch(hitbox.Bounds, rocket))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Back to the pool: not reusable, nor its entry presentable, for the next 0.5 s.</summary>
    public void Recycle()
    {
        readyAt = Time.GameTime + ReuseCooldownSeconds;
        SetColliders(false);
        episodeActive = false;
        GameObject.SetActive(false);
        if (FieldEntry is { } entry)
        {
            entry.Instance = null;
            entry.RetryAt = Time.GameTime + ReuseCooldownSeconds;
        }

        FieldEntry = null;
    }

    protected override void FixedUpdate()
    {
        if (FieldEntry is not { Destroyed: false } entry || !owner.IsAlive() || !body.IsAlive())
        {
            return;
        }

        var now = Time.PhysicsTime;
        if (episodeActive && now - lastContact > 2.5 * Time.FixedDeltaTime && Separated())
        {
            episodeActive = false;
        }

        Vector3 target;
        if (entry.Spatial)
        {
            target = entry.Anchor;
        }
        else
        {
            // Around the rocket as this step will leave it: placed around where it is now, the whole field
            // would trail it by a step of its motion, out of reach sideways at speed.
            owner.CenterLanesForStep();
            var rocket = owner.RocketStepCenter;
            var y = owner.PhysicsRocketPosition.Y + owner.FlightVelocity.Y * Time.FixedDeltaTime;
            var height = owner.RocketBody.IsAlive() ? MathF.Max(y - owner.OriginY, 0f) : 0f;
            target = owner.FieldPosition(entry, height, rocket);
        }

        var t = (float)now;
        var swayAmplitude = entry.Movement == ObstacleFieldLayout.Motion.Drifting ? 0.1f : 0.035f;
        var sway = swayAmplitude * MathF.Sin(0.3f * t + entry.Phase);
        var bob = 0.045f * MathF.Sin(0.4f * t + entry.Phase);
        body.MovePosition(new Vector3(target.X + sway, target.Y + bob, target.Z));
        body.MoveRotation(Rotation(entry, t));
    }

    protected override void LateUpdate()
    {
        if (FieldEntry is not { } entry || !owner.IsAlive())
        {
            return;
        }

        if (entry.Destroyed)
        {
            Recycle();
            return;
        }

        var visible = VisibleBounds;
        PresentationVisible = owner.IsVisible(visible, 0.85f);
        if (owner.IsOutsideActiveField(entry) && owner.IsOutsideBothViews(visible))
        {
            exitTime += Time.DeltaTime;
            if (exitTime > RecycleDelaySeconds)
            {
                Recycle();
            }
        }
        else
        {
            exitTime = 0f;
        }
    }

    private static bool Touch(Bounds a, Bounds b)
    {
        var aMin = a.Min;
        var aMax = a.Max;
        var bMin = b.Min;
        var bMax = b.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    // The visual box is measured in world space at the obstacle's current pose, then its centre is taken back
    // into the obstacle's frame; the pool builds at the origin unrotated, so the size is the local size.
    private void MeasureVisualBox()
    {
        if (visualRenderers.Length == 0)
        {
            localVisualBounds = new Bounds(Transform.InverseTransformPoint(Vector3.Zero), Vector3.Zero);
            return;
        }

        var world = default(Bounds);
        var first = true;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var renderer in visualRenderers)
        {
            var local = renderer.LocalBounds;
            var toWorld = renderer.Transform.LocalToWorldMatrix;
            Corners(local, corners);
            foreach (var corner in corners)
            {
                var point = Vector3.Transform(corner, toWorld);
                if (first)
                {
                    world = new Bounds(point, Vector3.Zero);
                    first = false;
                }
                else
                {
                    world.Encapsulate(point);
                }
            }
        }

        localVisualBounds = new Bounds(Transform.InverseTransformPoint(world.Center), world.Size);
    }

    private static void Corners(Bounds box, Span<Vector3> corners)
    {
        var min = box.Min;
        var max = box.Max;
        for (var i = 0; i < 8; i++)
        {
            corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        }
    }

    private void BuildHitboxes(ObstacleImpactProfile profile, PhysicMaterial material)
    {
        var shapes = profile.shapes!;
        hitboxes = new Collider[shapes.Length];
        var center = localVisualBounds.Center;
        var size = localVisualBounds.Size;
        for (var i = 0; i < shapes.Length; i++)
        {
            var shape = shapes[i];
            var holder = new GameObject(HitboxNamePrefix + i, Transform) { Layer = GameObject.Layer };
            holder.Transform.LocalPosition = center + shape.center * size;
            var s = shape.size * size;
            Collider collider = shape.kind switch
            {
                ObstacleImpactProfile.Shape.Kind.Capsule => holder.AddComponent<CapsuleCollider>(capsule =>
                {
                    capsule.Radius = MathF.Min(s.X, s.Z) * 0.5f;
                    capsule.Height = s.Y;
                }),
                _ => holder.AddComponent<BoxCollider>(box => box.Size = s),
            };
            collider.Material = material;
            collider.ContactOffset = HitboxContactOffset;
            hitboxes[i] = collider;
        }
    }
}
