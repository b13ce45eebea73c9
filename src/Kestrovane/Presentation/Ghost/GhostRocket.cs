using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Progression;
using Kestrovane.Progression.Ghost;

namespace Kestrovane.Presentation.Ghost;

/// <summary>
/// The ghost's body: the flown rocket's generated model, tinted pale cyan and translucent, on an object of its own with
/// no rigid body, collider or trigger, so nothing in the flight can meet it or see it but the eye. It keeps the rocket
/// model's placement under the rocket (the fixed spatial world resizes the model to the capsule), so a ghost flying
/// the same poses covers the rocket exactly.
/// </summary>
public sealed class GhostRocket
{
    public const string GhostName = "Ghost Rocket";

    /// <summary>A pale cyan at 35 %: the sky's colour family, apart from every livery and from the shield's shell.</summary>
    public static readonly Color Tint = new(0.62f, 0.92f, 1f, 0.35f);

    private readonly Transform? rocketVisualRoot;
    private readonly Transform? rocketModel;
    private readonly Transform visualRoot;
    private readonly Transform model;

    private GhostRocket(GameObject root, Transform visualRoot, Transform model, Transform? rocketVisualRoot, Transform? rocketModel)
    {
        Root = root;
        this.visualRoot = visualRoot;
        this.model = model;
        this.rocketVisualRoot = rocketVisualRoot;
        this.rocketModel = rocketModel;
    }

    public GameObject Root { get; }

    public Material Material { get; private set; } = null!;

    /// <summary>Builds the ghost of <paramref name="tier"/>, hidden, matching the model under <paramref name="rocketVisualRoot"/> (named after the tier).</summary>
    public static GhostRocket Build(RocketTier tier, Transform? rocketVisualRoot)
    {
        var root = new GameObject(GhostName);
        var visualRoot = new GameObject("VisualRoot", root.Transform);
        var model = RocketModelBuilder.Build(visualRoot.Transform, tier);
        var material = new Material(Shader.LitTransparentName) { Name = "Ghost", Color = Tint, RenderQueue = Material.TransparentQueue };
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            var slots = new Material[Math.Max(1, renderer.SharedMaterials.Length)];
            Array.Fill(slots, material);
            renderer.SharedMaterials = slots;
            renderer.ShadowCasting = ShadowCastingMode.Off;
            renderer.ReceiveShadows = false;
        }

        root.SetActive(false);
        var ghost = new GhostRocket(root, visualRoot.Transform, model.Transform, rocketVisualRoot, rocketVisualRoot?.Find(tier.ToString()))
        {
            Material = material,
        };
        ghost.FollowModelPlacement();
        return ghost;
    }

    /// <summary>Takes the rocket model's placement under the rocket, which the rocket may change after its first frame.</summary>
    public void FollowModelPlacement()
    {
        if (rocketVisualRoot.IsAlive())
        {
            visualRoot.LocalPosition = rocketVisualRoot!.LocalPosition;
            visualRoot.LocalRotation = rocketVisualRoot.LocalRotation;
            visualRoot.LocalScale = rocketVisualRoot.LocalScale;
        }

        if (rocketModel.IsAlive())
        {
            model.LocalPosition = rocketModel!.LocalPosition;
            model.LocalRotation = rocketModel.LocalRotation;
            model.LocalScale = rocketModel.LocalScale;
        }
    }

    /// <summary>Shows the ghost at <paramref name="pose"/>.</summary>
    public void Place(in GhostPose pose)
    {
        Root.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (!Root.ActiveSelf)
        {
            Root.SetActive(true);
        }
    }

    public void Hide()
    {
        if (Root.ActiveSelf)
        {
            Root.SetActive(false);
        }
    }
}
