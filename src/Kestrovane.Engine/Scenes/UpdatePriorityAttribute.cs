namespace Kestrovane.Engine.Scenes;

/// <summary>
/// Orders a component type within every phase: lower runs first; types without it run at 0,
/// ties in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class UpdatePriorityAttribute(int priority) : Attribute
{
    public int Priority { get; } = priority;
}
