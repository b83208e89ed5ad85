using System.Buffers;

namespace Orvex;

/// <summary>
/// Keeps the handlers of behaviours in step with the activation of their objects: Awake on first
/// activation, OnEnable and OnDisable as objects become active or inactive, frame tasks stopped on
/// deactivation. Every change of active flag, parent or scene goes through <see cref="Refresh"/>.
/// </summary>
internal static class Activation
{
    /// <summary>Recomputes the hierarchy state of <paramref name="obj"/> and its subtree and runs the handlers that follow.</summary>
    public static void Refresh(SceneObject obj)
    {
        Node? parent = obj.Node.Parent;
        Apply(obj, parent is null || parent.SceneObject._activeInHierarchy);
    }

    static void Apply(SceneObject obj, bool parentActive)
    {
        if (obj._destroyed)
        {
            return;
        }
        bool active = parentActive && obj._activeSelf;
        obj._activeInHierarchy = active;
        bool effective = active && obj.IsLive && !obj._destroying;
        if (effective && !obj._effective)
        {
            Activate(obj);
        }
        else if (!effective && obj._effective)
        {
            Deactivate(obj);
        }

        ChildList children = obj.Node._children;
        int count = children.Count;
        if (count == 0)
        {
            return;
        }
        Node[] snapshot = ArrayPool<Node>.Shared.Rent(count);
        children.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                Node child = snapshot[i];
                if (child.Parent == obj.Node)
                {
                    Apply(child.SceneObject, obj._activeInHierarchy);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Node>.Shared.Return(snapshot);
        }
    }

    /// <summary>Wakes and enables the behaviours of an object that has just become active.</summary>
    static void Activate(SceneObject obj)
    {
        obj._effective = true;
        List<Component> components = obj._components;
        int count = components.Count;
        Component[] snapshot = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count && obj._effective; i++)
            {
                if (snapshot[i] is not Behaviour behaviour || behaviour._destroyed || behaviour.SceneObject != obj)
                {
                    continue;
                }
                Wake(behaviour);
                if (obj._effective && behaviour._enabled && !behaviour._onEnabled && !behaviour._destroyed)
                {
                    Enable(behaviour);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    /// <summary>Disables the behaviours of an object that has just become inactive and stops their frame tasks.</summary>
    static void Deactivate(SceneObject obj)
    {
        obj._effective = false;
        List<Component> components = obj._components;
        int count = components.Count;
        Component[] snapshot = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (snapshot[i] is Behaviour { _onEnabled: true } behaviour && !obj._effective)
                {
                    Disable(behaviour);
                }
            }
            for (int i = 0; i < count; i++)
            {
                if (snapshot[i] is Behaviour behaviour && !obj._effective)
                {
                    behaviour.StopAllTasks();
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    /// <summary>Runs the creation handler and OnEnable of a behaviour added to an active object.</summary>
    public static void WakeAdded(Behaviour behaviour)
    {
        Wake(behaviour);
        if (behaviour.SceneObject._effective && behaviour._enabled && !behaviour._onEnabled && !behaviour._destroyed)
        {
            Enable(behaviour);
        }
    }

    static void Wake(Behaviour behaviour)
    {
        if (behaviour._awoken)
        {
            return;
        }
        behaviour._awoken = true;
        try
        {
            behaviour.RunAwake();
        }
        catch (Exception ex)
        {
            Report.HandlerFailed(ex, behaviour, "Awake");
        }
    }

    public static void Enable(Behaviour behaviour)
    {
        behaviour._onEnabled = true;
        behaviour.SceneObject.Engine.Behaviours.OnEnabled(behaviour);
        try
        {
            behaviour.RunOnEnable();
        }
        catch (Exception ex)
        {
            Report.HandlerFailed(ex, behaviour, "OnEnable");
        }
    }

    public static void Disable(Behaviour behaviour)
    {
        behaviour._onEnabled = false;
        behaviour.SceneObject.Engine.Behaviours.OnDisabled(behaviour);
        try
        {
            behaviour.RunOnDisable();
        }
        catch (Exception ex)
        {
            Report.HandlerFailed(ex, behaviour, "OnDisable");
        }
    }
}
