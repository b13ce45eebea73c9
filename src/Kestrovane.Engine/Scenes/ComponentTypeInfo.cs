using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Kestrovane.Engine.Scenes;

/// <summary>Per component type, read once: its update priority and which phases it overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    // Component asks the trimmer to keep every method of its subclasses, so the phase overrides are still there
    // to find in a trimmed or natively compiled build.
    internal const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private ComponentTypeInfo([DynamicallyAccessedMembers(Kept)] Type type)
    {
        Priority = type.GetCustomAttribute<UpdatePriorityAttribute>(inherit: true)?.Priority ?? 0;
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            Phases = (Overrides(type, "FixedUpdate") ? PhaseMask.FixedUpdate : 0)
                | (Overrides(type, "Update") ? PhaseMask.Update : 0)
                | (Overrides(type, "LateUpdate") ? PhaseMask.LateUpdate : 0);
        }
    }

    public int Priority { get; }

    public PhaseMask Phases { get; }

    public static ComponentTypeInfo For([DynamicallyAccessedMembers(Kept)] Type type) =>
        cache.TryGetValue(type, out var info) ? info : cache.GetOrAdd(type, new ComponentTypeInfo(type));

    private static bool Overrides([DynamicallyAccessedMembers(Kept)] Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}
