namespace Orvex;

/// <summary>
/// A part of a scene object. Components are created with <see cref="SceneObject.AddComponent{T}"/>
/// (never with <c>new</c>) and belong to one scene object for their whole life.
/// </summary>
public abstract class Component : EngineObject
{
    [ThreadStatic] static SceneObject? t_owner;

    readonly SceneObject _sceneObject;

    /// <summary>Set when destruction of this component has begun.</summary>
    internal bool _destroying;

    /// <summary>Binds the new component to the scene object that is adding it.</summary>
    protected Component()
    {
        _sceneObject = t_owner ?? throw new InvalidOperationException(
            $"{GetType().FullName} is a component: add it with SceneObject.AddComponent instead of creating it with new.");
        t_owner = null;
    }

    /// <summary>The scene object this component is part of.</summary>
    public SceneObject SceneObject => _sceneObject;

    /// <summary>The node of this component's scene object.</summary>
    public Node Node => _sceneObject.Node;

    /// <summary>Shortcut for <see cref="SceneObject.GetComponent{T}"/> on this component's object.</summary>
    public T? GetComponent<T>() where T : class => _sceneObject.GetComponent<T>();

    /// <summary>Shortcut for <see cref="SceneObject.GetComponentInChildren{T}(bool)"/> on this component's object.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _sceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shortcut for <see cref="SceneObject.GetComponentInParent{T}"/> on this component's object.</summary>
    public T? GetComponentInParent<T>() where T : class => _sceneObject.GetComponentInParent<T>();

    internal override string GetName() => _sceneObject.Name;

    internal override void SetName(string name) => _sceneObject.Name = name;

    /// <summary>Called after the serialised fields have been written by a copy or a loader.</summary>
    internal virtual void OnFieldsRestored()
    {
    }

    internal override void DestroyNow() => Destruction.DestroyComponent(this);

    /// <summary>Creates a component of <paramref name="type"/> bound to <paramref name="owner"/>.</summary>
    internal static T Construct<T>(SceneObject owner, Type type) where T : Component
    {
        t_owner = owner;
        try
        {
            return (T)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
        finally
        {
            t_owner = null;
        }
    }
}
