namespace Kestrovane.Engine.Scenes;

/// <summary>Marks a static parameterless method to run once per process at a start-up stage.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartupHookAttribute(StartupStage stage) : Attribute
{
    public StartupStage Stage { get; } = stage;
}
