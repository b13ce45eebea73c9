using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Scenes;

/// <summary>
/// Base of everything that lives in a scene. Once destroyed, an object reads as missing everywhere
/// (<see cref="EngineObjectExtensions.IsAlive"/>), even through references that outlived its scene.
/// </summary>
public abstract class EngineObject
{
    private static int lastInstanceId;

    private protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref lastInstanceId);
    }

    /// <summary>Unique for the life of the process.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; }

    public HideFlags HideFlags { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame (or after <paramref name="delaySeconds"/> of game time).</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        RuntimeOf(target).DestroyDeferred(target, delaySeconds);
    }

    /// <summary>Destroys the object now; its disable and destroy hooks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        RuntimeOf(target).DestroyNow(target);
    }

    private static EngineRuntime RuntimeOf(EngineObject target) => target switch
    {
        GameObject gameObject => gameObject.Runtime,
        Component { GameObjectOrNull: { } owner } => owner.Runtime,
        _ => EngineRuntime.Current,
    };

    public override string ToString() => $"{Name} ({GetType().Name})";
}
