using System.Diagnostics.CodeAnalysis;

namespace Kestrovane.Engine.Scenes;

/// <summary>
/// A piece of behaviour or data on a scene object. Lifecycle hooks: <see cref="Awake"/> once when the
/// object is first active, <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active and
/// enabled or stops being so, <see cref="OnDestroy"/> once at the end.
/// </summary>
[DynamicallyAccessedMembers(ComponentTypeInfo.Kept)]
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    protected Component()
        : base("")
    {
    }

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? "";
        set
        {
            if (gameObject is not null)
            {
                gameObject.Name = value;
            }
        }
    }

    internal GameObject? GameObjectOrNull => gameObject;

    internal int Priority { get; set; }

    internal long CreationOrder { get; set; }

    internal bool Awakened { get; set; }

    internal bool EnabledState { get; set; }

    /// <summary>Whether the component itself is switched on; only behaviours can be switched off.</summary>
    internal virtual bool EnabledSelf => true;

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}
