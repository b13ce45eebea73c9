using System.Diagnostics.CodeAnalysis;

namespace Kestrovane.Engine.Scenes;

public static class EngineObjectExtensions
{
    /// <summary>True for a reference to an object that exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? target) => target is not null && !target.IsDestroyed;
}
