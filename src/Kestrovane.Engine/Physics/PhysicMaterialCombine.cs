namespace Kestrovane.Engine.Physics;

/// <summary>How two touching materials' values combine; when the two modes differ the higher value wins.</summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
