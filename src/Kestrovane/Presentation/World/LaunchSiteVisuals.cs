using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

/// <summary>
/// Puts a launch complex around the rocket's start from unit primitives and four materials (or shows an
/// authored visual instead), hides it above a visual altitude, and moves with the terrain it stands on (the
/// same scenery offset as the generated world). The generated parts have no colliders: the site never reaches physics.
/// </summary>
public sealed partial class LaunchSiteVisuals : Behaviour
{
    public const string GeneratedRootName = "Generated Launch Site";

    /// <summary>Supplies the visual altitude; without one the site's visibility is left alone.</summary>
    public IVisualAltitudeSource? visualAltitudeSource;

    /// <summary>Surfaces of the generated parts: all four are needed for anything to be generated.</summary>
    public Material? concreteMaterial;

    public Material? metalMaterial;

    public Material? accentMaterial;

    public Material? utilityMaterial;

    /// <summary>An authored site visual that replaces the generated one while keeping the altitude visibility.</summary>
    public GameObject? externalVisualRoot;

    /// <summary>Metres; at least 0. Above this visual altitude the site is hidden.</summary>
    public float maximumVisibleAltitude = 1800f;

    private GameObject? generatedRoot;
    private bool rebuildRequested;
    private Vector3 presentationOffset;

    /// <summary>The generated site, or null while none exists.</summary>
    public GameObject? GeneratedRoot => generatedRoot is { IsDestroyed: false } ? generatedRoot : null;

    /// <summary>The scenery offset already applied to this component's position.</summary>
    public Vector3 PresentationOffset => presentationOffset;

    /// <summary>Call after changing the authored settings: the site is rebuilt on the next frame.</summary>
    public void ApplySettingsChange() => RequestRebuild();

    /// <summary>Destroys at the end of the frame while the game runs, at once while authoring.</summary>
    public static void DestroySafely(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (Application.IsPlaying)
        {
            Destroy(target);
        }
        else
        {
            DestroyImmediate(target);
        }
    }

    /// <summary>Releases the generated site and, unless an external visual or a material is missing, builds a new one.</summary>
    public void Rebuild()
    {
        ReleaseGeneratedRoot();
        if (externalVisualRoot is not null || concreteMaterial is null || metalMaterial is null || accentMaterial is null || utilityMaterial is null)
        {
            return;
        }

        var root = new GameObject(GeneratedRootName, Transform) { HideFlags = HideFlags.HideAndDontSave };
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalRotation = Quaternion.Identity;
        generatedRoot = root;
        BuildApron();
        BuildServiceTower();
        BuildUtilityArea();
    }

    /// <summary>Destroys the generated site and forgets it.</summary>
    public void ReleaseGeneratedRoot()
    {
        DestroySafely(generatedRoot);
        generatedRoot = null;
    }

    protected override void OnEnable() => RequestRebuild();

    protected override void Update()
    {
        if (rebuildRequested)
        {
            rebuildRequested = false;
            Rebuild();
        }

        var shown = externalVisualRoot is { IsDestroyed: false } external ? external : GeneratedRoot;
        if (visualAltitudeSource is null || shown is null)
        {
            return;
        }

        var altitude = visualAltitudeSource.GetCurrentVisualAltitudeMeters();
        var visible = float.IsFinite(altitude) && altitude <= maximumVisibleAltitude;
        if (shown.ActiveSelf != visible)
        {
            shown.SetActive(visible);
        }
    }

    protected override void LateUpdate()
    {
        var offset = SceneryOffset.Current;
        if (offset != presentationOffset)
        {
            Transform.Position += offset - presentationOffset;
            presentationOffset = offset;
        }
    }

    protected override void OnDisable()
    {
        Transform.Position -= presentationOffset;
        presentationOffset = Vector3.Zero;
        ReleaseGeneratedRoot();
    }

    private void RequestRebuild()
    {
        maximumVisibleAltitude = MathF.Max(0f, maximumVisibleAltitude);
        rebuildRequested = true;
    }
}
