/*
 * Destroys engine objects either by queueing a request or at once. A request without delay joins
 * pendingDestroys, a delayed one joins timedDestroys with its due time, and DestroyNow acts
 * immediately by kind of target. Whole objects and scene unloads go through DestroyTrees, which
 * runs the hooks before anything in the trees is marked destroyed; a single component takes the
 * shorter path of DestroyComponent. Both skip OnDestroy for components that never awoke.
 */
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Hosting;

// Destruction: deferred and timed destroys, whole trees, single components, the scene unload.
public sealed partial class EngineRuntime
{
    internal void DestroyDeferred(EngineObject target, double delaySeconds)
    {
        // Zero or negative delays queue once per target. Timed requests are not deduplicated: at
        // game time 12, a delay of 0.5 adds an entry due at 12.5 even if the target already has
        // one.
        if (delaySeconds > 0)
        {
            timedDestroys.Add((target, Clock.GameTime + delaySeconds));
        }
        else if (!pendingDestroys.Contains(target))
        {
            pendingDestroys.Add(target);
        }
    }

    internal void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            // A Transform takes its whole GameObject with it, children included, so this case must
            // stay ahead of Component.
            case Transform transform:
                DestroyNow(transform.GameObject);
                break;
            case Component component:
                DestroyComponent(component);
                break;
            case GameObject gameObject:
                DestroyObject(gameObject);
                break;
            // Other engine objects have no hooks or children here, so the flag is all that
            // changes.
            default:
                target.IsDestroyed = true;
                break;
        }
    }

    private void UnloadActiveScene()
    {
        foreach (var system in systems)
        {
            system.OnSceneUnloading();
        }

        // Copied to an array because MarkDestroyed removes from roots.
        DestroyTrees(roots.Where(r => !r.Scene.IsPersistent).ToArray());

        // Meshes, materials and textures the scene's destroy hooks let go of go now, not after the next
        // scene's first frame: the next scene neither sees them alive nor has its copies held beside them.
        foreach (var target in pendingDestroys.ToArray())
        {
            if (target is not GameObject and not Component)
            {
                pendingDestroys.Remove(target);
                DestroyNow(target);
            }
        }

        ActiveScene.IsLoaded = false;

        // Objects kept across the load keep their requested destroys.
        pendingDestroys.RemoveAll(static t => t.IsDestroyed);
        timedDestroys.RemoveAll(static t => t.Target.IsDestroyed);
    }

    private void DestroyObject(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        DestroyTrees([gameObject]);
    }

    /// <summary>Every disable hook of the trees, then every destroy hook, each pass in priority order.</summary>
    private void DestroyTrees(GameObject[] trees)
    {
        // Gathered before any hook runs, so a component that a hook adds gets neither pass.
        var components = new List<Component>();
        foreach (var root in trees)
        {
            CollectComponents(root, components);
        }

        components.Sort(PhaseList.Compare);
        foreach (var component in components)
        {
            Disable(component);
        }

        foreach (var root in trees)
        {
            root.Transform.DetachFromParentForDestroy();
        }

        foreach (var component in components)
        {
            // Checked again here because an earlier hook may have destroyed this component by
            // itself.
            if (component.Awakened && !component.IsDestroyed)
            {
                Invoke(component, static c => c.CallOnDestroy());
            }
        }

        // Marking comes last, so during the hooks the trees' objects don't yet read as destroyed.
        foreach (var root in trees)
        {
            MarkDestroyed(root);
        }
    }

    private static void CollectComponents(GameObject gameObject, List<Component> into)
    {
        into.AddRange(gameObject.Components);
        foreach (var child in gameObject.Transform.Children)
        {
            CollectComponents(child.GameObject, into);
        }
    }

    /// <summary>
    /// Works depth first: a grandchild is marked before its child, and the root last.
    /// </summary>
    private void MarkDestroyed(GameObject gameObject)
    {
        foreach (var child in gameObject.Transform.Children.ToArray())
        {
            MarkDestroyed(child.GameObject);
        }

        foreach (var component in gameObject.Components)
        {
            component.IsDestroyed = true;
            if (component is Behaviour behaviour)
            {
                RemoveFromPhases(behaviour);
                pendingStarts.Remove(behaviour);
            }
        }

        gameObject.IsDestroyed = true;
        gameObject.ActiveInHierarchy = false;
        objects.Remove(gameObject);
        roots.Remove(gameObject);
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Disable(component);
        if (component.Awakened)
        {
            Invoke(component, static c => c.CallOnDestroy());
        }

        component.IsDestroyed = true;
        if (component is Behaviour behaviour)
        {
            RemoveFromPhases(behaviour);
            pendingStarts.Remove(behaviour);
        }

        // Only a single destroy removes the entry; a destroyed tree's objects keep their component
        // lists.
        component.GameObject.RemoveComponentEntry(component);
    }
}
