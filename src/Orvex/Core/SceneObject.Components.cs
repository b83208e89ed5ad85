namespace Orvex;

public sealed partial class SceneObject
{
    /// <summary>
    /// Adds a component of type <typeparamref name="T"/>. On an active object in a loaded scene its
    /// creation handler (Awake) and OnEnable run inside this call; otherwise Awake runs when the object is
    /// first activated. Adding a <see cref="RectNode"/> turns the object's node into a rectangular one
    /// that keeps the local position and derives its anchored position from it: a new child of a parent
    /// whose pivot is off its centre starts at that pivot, with a non-zero anchored position; set
    /// <see cref="RectNode.AnchoredPosition"/> to place it.
    /// </summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of the given type; see <see cref="AddComponent{T}"/>.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfGone();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete component class.", nameof(type));
        }
        if (type == typeof(Node))
        {
            throw new InvalidOperationException($"'{_objectName}' already has a node.");
        }
        if (type == typeof(RectNode))
        {
            if (_node is RectNode)
            {
                throw new InvalidOperationException($"'{_objectName}' already has a rectangular node.");
            }
            return Node.ConvertToRect(_node);
        }
        Component component = Component.Construct<Component>(this, type);
        _components.Add(component);
        if (_effective && component is Behaviour behaviour)
        {
            Activation.WakeAdded(behaviour);
        }
        return component;
    }

    /// <summary>
    /// Adds a component by its namespace-qualified class name (for example "Orvex.RectNode"), looked up in
    /// the engine's <see cref="TypeRegistry"/>.
    /// </summary>
    public Component AddComponent(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        Type type = Engine.Types.FindComponent(className)
            ?? throw new ArgumentException($"No component class named '{className}' is registered.", nameof(className));
        return AddComponent(type);
    }

    /// <summary>The first component that is a <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        List<Component> components = _components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i]._destroyed)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (Component component in _components)
        {
            if (type.IsInstanceOfType(component) && !component._destroyed)
            {
                return component;
            }
        }
        return null;
    }

    /// <summary>
    /// The first component whose class, or one of its base classes, has the given name: either the
    /// namespace-qualified name ("Orvex.UI.Button") or the plain class name ("Button"). Null when none matches.
    /// </summary>
    public Component? GetComponent(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        foreach (Component component in _components)
        {
            if (component._destroyed)
            {
                continue;
            }
            for (Type? type = component.GetType(); type is not null && type != typeof(EngineObject); type = type.BaseType)
            {
                if (type.FullName == className || type.Name == className)
                {
                    return component;
                }
            }
        }
        return null;
    }

    /// <summary>Every component that is a <typeparamref name="T"/>, in order.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectComponents(found);
        return found.ToArray();
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or below it, depth first in child order. Inactive
    /// objects are skipped unless <paramref name="includeInactive"/> is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (Node child in _node._children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Every <typeparamref name="T"/> on this object and below it, depth first in child order. Inactive
    /// objects are skipped unless <paramref name="includeInactive"/> is set.
    /// </summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>The first <typeparamref name="T"/> on this object or on one of its parents, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Node? node = _node; node is not null; node = node.Parent)
        {
            T? found = node.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    void CollectComponents<T>(List<T> found) where T : class
    {
        foreach (Component component in _components)
        {
            if (component is T match && !component._destroyed)
            {
                found.Add(match);
            }
        }
    }

    void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        CollectComponents(found);
        foreach (Node child in _node._children)
        {
            child.SceneObject.CollectInChildren(found, includeInactive);
        }
    }

    /// <summary>
    /// Calls the public method named <paramref name="method"/> on every component of this object that has
    /// one, with <paramref name="argument"/> when the method takes one parameter. A receiver that raises
    /// is reported to the console and the other receivers still run. When no component has such a method
    /// an error "SendMessage {method} has no receiver!" naming the object is reported.
    /// </summary>
    public void SendMessage(string method, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(method);
        ThrowIfGone();
        bool received = false;
        Component[] receivers = _components.ToArray();
        foreach (Component component in receivers)
        {
            if (component._destroyed)
            {
                continue;
            }
            System.Reflection.MethodInfo? target = MessageReceivers.Find(component.GetType(), method, argument);
            if (target is null)
            {
                continue;
            }
            received = true;
            object?[]? args = target.GetParameters().Length == 0 ? null : [argument];
            try
            {
                target.Invoke(component, args);
            }
            catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Console.LogException(ex.InnerException, $"{component.GetType().Name}.{method} on '{_objectName}'");
            }
        }
        if (!received)
        {
            Console.LogError($"SendMessage {method} has no receiver! (object '{_objectName}')");
        }
    }

    /// <summary>
    /// Finds an active object by name in the loaded scenes and among the objects that survive scene
    /// changes. A name with "/" is a path from a root object down through children ("Canvas/Panel").
    /// Null when no active object matches.
    /// </summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Engine.Require().World.FindActive(name);
    }
}
