/*
 * Ends the life of a whole object subtree or of a single component, running the handlers while the
 * objects still count as alive. The _destroying flag is set before a target's OnDestroy and turns
 * away nested requests for it, while _destroyed is set last. Both paths end a behaviour through
 * EndBehaviour.
 */
namespace Orvex;

/// <summary>
/// Tears down scene objects and components: OnDisable for what was enabled, then OnDestroy for what
/// woke, then the objects are detached and test as absent.
/// </summary>
internal static class Destruction
{
    public static void DestroyObject(SceneObject obj)
    {
        if (obj._destroyed || obj._destroying)
        {
            return;
        }
        var subtree = new List<SceneObject>();
        Collect(obj, subtree);
        // The entire subtree is marked before handlers run, so a handler that destroys one of
        // these objects returns at the guard above.
        foreach (SceneObject o in subtree)
        {
            o._destroying = true;
        }
        Activation.Refresh(obj);

        foreach (SceneObject o in subtree)
        {
            // Walks a snapshot, because a handler that destroys a component edits this list and
            // would break the enumeration.
            foreach (Component component in o._components.ToArray())
            {
                if (component is Behaviour behaviour)
                {
                    behaviour._destroying = true;
                    EndBehaviour(behaviour);
                }
            }
        }

        // Unlinking waits until the handlers have run, so they still find the object in its place
        // in the hierarchy.
        obj.Node.Unlink();
        foreach (SceneObject o in subtree)
        {
            foreach (Component component in o._components)
            {
                component._destroyed = true;
            }
            o._destroyed = true;
        }
    }

    public static void DestroyComponent(Component component)
    {
        if (component._destroyed || component._destroying)
        {
            return;
        }
        if (component is Node)
        {
            throw new InvalidOperationException($"The node of '{component.Name}' cannot be destroyed on its own; destroy its scene object instead.");
        }
        component._destroying = true;
        if (component is Behaviour behaviour)
        {
            if (behaviour._onEnabled)
            {
                Activation.Disable(behaviour);
            }
            EndBehaviour(behaviour);
        }
        component.SceneObject._components.Remove(component);
        component._destroyed = true;
    }

    /// <summary>OnDestroy (only for a behaviour that woke), then its frame tasks end.</summary>
    static void EndBehaviour(Behaviour behaviour)
    {
        // A handler error is reported and swallowed, so the teardown continues and the tasks below
        // are stopped regardless.
        if (behaviour._awoken)
        {
            try
            {
                behaviour.RunOnDestroy();
            }
            catch (Exception ex)
            {
                Report.HandlerFailed(ex, behaviour, "OnDestroy");
            }
        }
        behaviour.StopAllTasks();
    }

    /// <summary>
    /// Lists parents before their children, which sets the OnDestroy order: A with children B and
    /// C, and D under B, gives A, B, D, C.
    /// </summary>
    static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (Node child in obj.Node._children)
        {
            Collect(child.SceneObject, into);
        }
    }
}
