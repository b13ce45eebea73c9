using System.Numerics;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Scenes;

/// <summary>A scene object: a transform, a list of components, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : base(name)
    {
        Runtime = EngineRuntime.Current;
        Transform = new Transform();
        AttachComponent(Transform);
        ActiveInHierarchy = true;
        Scene = Runtime.ActiveScene;
        Runtime.Register(this);
    }

    /// <summary>Creates an object under <paramref name="parent"/> at its local origin.</summary>
    public GameObject(string name, Transform? parent)
        : this(name)
    {
        if (parent is not null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    public Transform Transform { get; private set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The scene this object belongs to (its root's).</summary>
    public Scene Scene { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    internal EngineRuntime Runtime { get; }

    internal long CreationOrder { get; set; }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        Runtime.RefreshActivity(this);
    }

    /// <summary>Adds a component. A component type deriving from <see cref="Transform"/> replaces the object's transform.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component and lets <paramref name="configure"/> set it up before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var component = new T();
        if (component is Transform replacement)
        {
            replacement.Attach(this);
            replacement.CopyPoseFrom(Transform);
            var index = components.IndexOf(Transform);
            Transform.IsDestroyed = true;
            components[index] = replacement;
            Transform = replacement;
            configure?.Invoke(component);
            return component;
        }

        AttachComponent(component);
        configure?.Invoke(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first match on this object or its descendants, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes, in creation order.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.FindFirst<T>(includeInactive);

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, in creation order.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.FindAll<T>(includeInactive);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every component of type <typeparamref name="T"/> in the
    /// loaded scenes, in creation order; allocates nothing once the list has room.
    /// </summary>
    public static void FindObjectsByType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        EngineRuntime.Current.FindAll(results, includeInactive);
    }

    /// <summary>The first active root or descendant object with this name.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.FindByName(name);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.Runtime.MakePersistent(target);

    /// <summary>Creates a primitive-free empty object at a pose, optionally under a parent.</summary>
    public static GameObject Create(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var created = new GameObject(name, parent);
        created.Transform.SetPositionAndRotation(position, rotation);
        return created;
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    internal void OnParentChanged(Transform? oldParent)
    {
        Runtime.OnParentChanged(this, oldParent);
    }

    private void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }
}
