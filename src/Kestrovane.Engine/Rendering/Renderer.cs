using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// Something drawn: materials (one per sub-mesh), per-renderer property overrides, shadow flags, bounds
/// and draw order. Disabled renderers, and renderers on inactive objects, are not drawn.
/// </summary>
public abstract class Renderer : Behaviour
{
    // Process-wide and only ever incremented atomically: a change in any runtime makes a new number.
    private static int registryVersion;

    private Material?[] sharedMaterials = [];
    private bool[] instanced = [];
    private MaterialPropertyBlock? propertyBlock;
    private Bounds? boundsOverride;
    private bool isStatic;

    /// <summary>Bumped whenever a renderer is enabled or disabled anywhere; lets the backend notice set changes cheaply.</summary>
    public static int RegistryVersion => Volatile.Read(ref registryVersion);

    /// <summary>The first material.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
            {
                sharedMaterials = [value];
                instanced = [false];
            }
            else
            {
                sharedMaterials[0] = value;
                instanced[0] = false;
            }

            Version++;
        }
    }

    /// <summary>One material per sub-mesh (a copy of the array).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            sharedMaterials = (Material?[])value.Clone();
            instanced = new bool[value.Length];
            Version++;
        }
    }

    /// <summary>The materials as stored, for the backend's per-frame reads (the public getter copies).</summary>
    internal ReadOnlySpan<Material?> SharedMaterialsView => sharedMaterials;

    /// <summary>This renderer's own copy of the first material, made on first use so edits touch no other renderer.</summary>
    public Material? Material
    {
        get => Instance(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every material.</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < sharedMaterials.Length; i++)
            {
                Instance(i);
            }

            return SharedMaterials;
        }

        set => SharedMaterials = value;
    }

    public ShadowCastingMode ShadowCasting { get; set; } = ShadowCastingMode.On;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Within one render queue, lower orders draw first; transparent renderers sort by it before depth.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A hint that the renderer, its mesh and pose rarely change, so the backend may merge it with others sharing its material.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            isStatic = value;
            Version++;
        }
    }

    /// <summary>Bumped on changes of materials or the static hint.</summary>
    public int Version { get; private set; }

    public bool HasPropertyBlock => propertyBlock is { IsEmpty: false };

    /// <summary>The bounds of what is drawn, in local space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>World-space bounds: the override when one is set, else the local bounds carried through the transform.</summary>
    public Bounds Bounds
    {
        get => boundsOverride ?? LocalBounds.Transformed(Transform.LocalToWorldMatrix);
        set => boundsOverride = value;
    }

    public bool HasBoundsOverride => boundsOverride.HasValue;

    internal MaterialPropertyBlock? PropertyBlock => propertyBlock;

    public void ResetBounds() => boundsOverride = null;

    /// <summary>Copies <paramref name="block"/>'s values as this renderer's overrides; null or empty clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            propertyBlock = null;
            return;
        }

        propertyBlock ??= new MaterialPropertyBlock();
        propertyBlock.Properties.CopyFrom(block.Properties);
    }

    /// <summary>Fills <paramref name="block"/> with this renderer's overrides (empty when none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        if (propertyBlock is null)
        {
            block.Clear();
        }
        else
        {
            block.Properties.CopyFrom(propertyBlock.Properties);
        }
    }

    /// <summary>Enabled renderers on active objects of <paramref name="runtime"/>, appended to <paramref name="results"/>.</summary>
    public static void CollectEnabled(EngineRuntime runtime, List<Renderer> results) => EnabledSet<Renderer>.Of(runtime).Collect(results);

    protected override void OnEnable()
    {
        EnabledSet<Renderer>.Of(this).Add(this);
        Interlocked.Increment(ref registryVersion);
    }

    protected override void OnDisable()
    {
        EnabledSet<Renderer>.Of(this).Remove(this);
        Interlocked.Increment(ref registryVersion);
    }

    private Material? Instance(int index)
    {
        if (index >= sharedMaterials.Length || sharedMaterials[index] is not { } shared)
        {
            return null;
        }

        if (!instanced[index])
        {
            sharedMaterials[index] = new Material(shared) { Name = shared.Name + " (Instance)" };
            instanced[index] = true;
            Version++;
        }

        return sharedMaterials[index];
    }
}
