namespace Kestrovane.Engine.Physics;

/// <summary>Surface response of a collider: bounciness and friction, and how each combines with the other side's.</summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name = "")
    {
        Name = name;
    }

    /// <summary>The material colliders use when none is assigned.</summary>
    internal static PhysicMaterial Default { get; } = new("Default");

    public string Name { get; set; }

    /// <summary>0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness { get; set; }

    public float DynamicFriction { get; set; } = 0.6f;

    public float StaticFriction { get; set; } = 0.6f;

    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;

    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    internal static float Combine(float a, float b, PhysicMaterialCombine modeA, PhysicMaterialCombine modeB) =>
        (PhysicMaterialCombine)Math.Max((int)modeA, (int)modeB) switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
}
