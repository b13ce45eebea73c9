/*
 * Takes objects and components from registration through awake, enable and start hooks into the
 * lists that the frame loop runs. Adding a component, reparenting or a change of activity ends in
 * Activate, Enable or Disable, but while a construction scope is open, components not yet awakened
 * wait in pendingAwakes until the outermost scope ends. A behaviour's first enable puts it in
 * pendingStarts, and RunPendingStarts must run it from there before it joins a phase list. The
 * Awakened, EnabledState, StartQueued and Started flags keep these steps from repeating, since
 * hooks can re-enter this code.
 */
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Hosting;

// Lifecycle: construction scopes, creation and enable hooks, activity in the hierarchy, starts and the phase lists.
public sealed partial class EngineRuntime
{
    /// <summary>Holds creation hooks back until the returned scope ends, then runs them in priority order.</summary>
    public ConstructionScope BeginConstruction()
    {
        constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        // Scopes nest: with two open, the inner end takes the depth from 2 to 1 and returns, and
        // the outer one reaches 0 and drains the queue.
        if (--constructionDepth > 0)
        {
            return;
        }

        while (pendingAwakes.Count > 0)
        {
            // Copied and cleared before any hook runs, because an awake hook may open its own
            // scope, whose end drains this same list during the loop.
            var batch = pendingAwakes.ToArray();
            pendingAwakes.Clear();
            Array.Sort(batch, PhaseList.Compare);
            foreach (var component in batch)
            {
                Activate(component);
            }
        }
    }

    internal void Register(GameObject gameObject)
    {
        // One counter numbers objects and components alike: if the object gets 7, its transform
        // gets 8 from Stamp.
        gameObject.CreationOrder = nextCreationOrder++;
        objects.Add(gameObject);
        roots.Add(gameObject);
        Stamp(gameObject.Transform);
    }

    /// <summary>
    /// Raised for every component added to an object of this runtime, in an active hierarchy or not, once it is
    /// configured and before its creation hook runs: how a service learns of the parts it serves without searching
    /// the scenes for them.
    /// </summary>
    public event Action<Component>? ComponentAdded;

    internal int RootIndexOf(GameObject gameObject) => roots.IndexOf(gameObject);

    internal void OnComponentAdded(Component component)
    {
        // Stamped before anything else, as the awake sort and the phase lists depend on what it
        // sets.
        Stamp(component);
        ComponentAdded?.Invoke(component);
        // Nothing is queued for an inactive object; RefreshActivity picks the component up when
        // the hierarchy becomes active.
        if (!component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (constructionDepth > 0)
        {
            pendingAwakes.Add(component);
        }
        else
        {
            Activate(component);
        }
    }

    internal void OnEnabledChanged(Behaviour behaviour)
    {
        // A change before awake needs no action here, since Activate reads Enabled itself once the
        // awake hook has run.
        if (!behaviour.Awakened || behaviour.IsDestroyed)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            Enable(behaviour);
        }
        else
        {
            Disable(behaviour);
        }
    }

    internal void OnParentChanged(GameObject gameObject, Transform? oldParent)
    {
        var parent = gameObject.Transform.Parent;
        // Only gaining a first parent or losing the last one touches the roots; a move between two
        // parents leaves them alone.
        if (oldParent is null && parent is not null)
        {
            roots.Remove(gameObject);
        }
        else if (oldParent is not null && parent is null)
        {
            roots.Add(gameObject);
        }

        // A parent's scene wins. Without one, an object that was already a root keeps its scene,
        // while a detached child joins the active scene, even if its old parent was persistent.
        var scene = parent?.GameObject.Scene ?? (oldParent is null ? gameObject.Scene : ActiveScene);
        SetScene(gameObject.Transform, scene);
        RefreshActivity(gameObject);
    }

    internal void MakePersistent(GameObject gameObject)
    {
        if (gameObject.Transform.Parent is not null)
        {
            Log.Warning("DontDestroyOnLoad only works for root objects.");
            return;
        }

        SetScene(gameObject.Transform, persistentScene);
    }

    /// <summary>Brings the subtree's active-in-hierarchy flags up to date, calling enable and disable hooks.</summary>
    internal void RefreshActivity(GameObject gameObject)
    {
        // A root counts as having an active parent, so its own flag decides.
        var parentActive = gameObject.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        RefreshActivity(gameObject, parentActive);
    }

    private void Stamp(Component component)
    {
        var info = ComponentTypeInfo.For(component.GetType());
        component.Priority = info.Priority;
        component.CreationOrder = nextCreationOrder++;
        if (component is Behaviour behaviour)
        {
            behaviour.Phases = info.Phases;
        }
    }

    private void RefreshActivity(GameObject gameObject, bool parentActive)
    {
        var active = parentActive && gameObject.ActiveSelf && !gameObject.IsDestroyed;
        if (active != gameObject.ActiveInHierarchy)
        {
            // Set before the hooks below, because Activate and Enable refuse to work while this
            // flag is false.
            gameObject.ActiveInHierarchy = active;
            var components = gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed || component is Transform)
                {
                    continue;
                }

                if (active)
                {
                    // Only a first awake waits for the scope; a component already awakened is
                    // enabled at once, even during construction.
                    if (constructionDepth > 0 && !component.Awakened)
                    {
                        pendingAwakes.Add(component);
                    }
                    else
                    {
                        Activate(component);
                    }
                }
                else
                {
                    Disable(component);
                }
            }
        }

        // Children are visited even when this object's flag did not change, as a newly attached
        // child may still carry a stale one. The flag is read again for each child because a hook
        // may have altered it.
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshActivity(children[i].GameObject, gameObject.ActiveInHierarchy);
        }
    }

    /// <summary>Creation hook (once), then the enable hook when the component is on.</summary>
    private void Activate(Component component)
    {
        // Checked again here because a queued component may have been destroyed or deactivated
        // while it waited.
        if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (!component.Awakened)
        {
            // Set before the call, so neither re-entry nor an exception, which Invoke logs and
            // swallows, leads to a second awake.
            component.Awakened = true;
            Invoke(component, static c => c.CallAwake());
            if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (component is Behaviour behaviour)
        {
            if (behaviour.Enabled)
            {
                Enable(behaviour);
            }
        }
        else if (!component.EnabledState)
        {
            component.EnabledState = true;
            Invoke(component, static c => c.CallOnEnable());
        }
    }

    private void Enable(Behaviour behaviour)
    {
        if (behaviour.EnabledState || !behaviour.GameObject.ActiveInHierarchy)
        {
            return;
        }

        behaviour.EnabledState = true;
        Invoke(behaviour, static c => c.CallOnEnable());
        // The enable hook may have switched the behaviour off again, in which case it must not be
        // queued or scheduled.
        if (!behaviour.EnabledState)
        {
            return;
        }

        // A behaviour that has started rejoins its lists directly; StartQueued stops quick
        // off-and-on toggles from queuing a first start twice.
        if (behaviour.Started)
        {
            AddToPhases(behaviour);
        }
        else if (!behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            pendingStarts.Add(behaviour);
        }
    }

    private void Disable(Component component)
    {
        if (!component.EnabledState)
        {
            return;
        }

        // The flag and the phase lists are updated before the hook runs, so a nested disable
        // returns early. An entry in pendingStarts stays there and is skipped later if the
        // behaviour is still off.
        component.EnabledState = false;
        if (component is Behaviour behaviour)
        {
            RemoveFromPhases(behaviour);
        }

        Invoke(component, static c => c.CallOnDisable());
    }

    private void AddToPhases(Behaviour behaviour)
    {
        var phases = behaviour.Phases;
        if ((phases & PhaseMask.FixedUpdate) != 0)
        {
            fixedUpdates.Add(behaviour);
        }

        if ((phases & PhaseMask.Update) != 0)
        {
            updates.Add(behaviour);
        }

        if ((phases & PhaseMask.LateUpdate) != 0)
        {
            lateUpdates.Add(behaviour);
        }
    }

    private void RemoveFromPhases(Behaviour behaviour)
    {
        if (!behaviour.Started)
        {
            return;
        }

        var phases = behaviour.Phases;
        if ((phases & PhaseMask.FixedUpdate) != 0)
        {
            fixedUpdates.Remove(behaviour);
        }

        if ((phases & PhaseMask.Update) != 0)
        {
            updates.Remove(behaviour);
        }

        if ((phases & PhaseMask.LateUpdate) != 0)
        {
            lateUpdates.Remove(behaviour);
        }
    }

    private void RunPendingStarts()
    {
        // Repeats until the queue is empty, so a behaviour first enabled by another's start hook
        // also starts in this call.
        while (pendingStarts.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStarts);
            pendingStarts.Clear();
            startBuffer.Sort(PhaseList.Compare);
            foreach (var behaviour in startBuffer)
            {
                // Cleared before the checks, so a behaviour skipped for being disabled can be
                // queued again by its next enable.
                behaviour.StartQueued = false;
                if (behaviour.IsDestroyed || !behaviour.EnabledState || behaviour.Started)
                {
                    continue;
                }

                behaviour.Started = true;
                Invoke(behaviour, static c => ((Behaviour)c).CallStart());
                // The start hook may disable or destroy its own behaviour, which then stays out of
                // the phase lists.
                if (behaviour.EnabledState && !behaviour.IsDestroyed)
                {
                    AddToPhases(behaviour);
                }
            }
        }

        // Drops the references, so the reused buffer does not keep finished behaviours alive.
        startBuffer.Clear();
    }

    private void SetScene(Transform transform, Scene scene)
    {
        // The whole subtree is rewritten, which keeps children in the same scene as their root.
        transform.GameObject.Scene = scene;
        foreach (var child in transform.Children)
        {
            SetScene(child, scene);
        }
    }
}
