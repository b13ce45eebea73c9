/*
 * Turns a component type into its cached update priority and phase mask: For returns the entry
 * stored for the type, or builds one through reflection, asking Overrides about each phase method
 * when the type is a Behaviour.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrovane.Engine.Scenes;

/// <summary>Per component type, read once: its update priority and which phases it overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    private ComponentTypeInfo(Type type)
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

    public static ComponentTypeInfo For(Type type) => cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetBaseDefinition finds where the virtual method was first declared, so one that merely
        // hides the name with new does not count; a type that only inherits Behaviour's empty
        // method fails the last test.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}
