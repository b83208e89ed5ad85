namespace Orvex;

/// <summary>
/// An object in a scene: it has a name, an active flag, a layer, a static flag, a node that places it
/// in the hierarchy and in space, and any number of components that give it behaviour.
/// </summary>
/// <remarks>
/// A scene object lives in a scene, or outside every scene as a template (see
/// <see cref="CreateTemplate"/>). Components of a template never run; copies made of it with
/// <see cref="EngineObject.Instantiate{T}(T)"/> do.
/// </remarks>
public sealed partial class SceneObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    string _objectName;
    Node _node;
    int _layer;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy = true;

    /// <summary>True while the components' handlers see this object as active (live and active in hierarchy).</summary>
    internal bool _effective;

    /// <summary>Set when destruction of this object has begun.</summary>
    internal bool _destroying;

    /// <summary>The scene holding this object, or null for a template.</summary>
    internal Scene? _scene;

    /// <summary>Where this object sits in its scene's root list while it is a root; kept by that list.</summary>
    internal int _rootSlot = -1;

    /// <summary>Creates an active scene object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, Engine.Require(), null, asTemplate: false)
    {
    }

    /// <summary>
    /// Creates an active scene object as the last child of <paramref name="parent"/>, in the parent's
    /// scene (or as part of the parent's template).
    /// </summary>
    public SceneObject(string name, Node parent)
        : this(name, parent?.SceneObject.Engine ?? throw new ArgumentNullException(nameof(parent)), parent, asTemplate: false)
    {
    }

    /// <summary>Creates an active scene object at the root of the active scene with components of the given types added in order.</summary>
    public SceneObject(string name, params Type[] componentTypes)
        : this(name)
    {
        ArgumentNullException.ThrowIfNull(componentTypes);
        foreach (Type type in componentTypes)
        {
            AddComponent(type);
        }
    }

    SceneObject(string name, Engine engine, Node? parent, bool asTemplate)
    {
        ArgumentNullException.ThrowIfNull(name);
        Engine = engine;
        _objectName = name;
        _node = Component.Construct<Node>(this, typeof(Node));
        _components.Add(_node);
        if (parent is not null)
        {
            SceneObject parentObject = parent.SceneObject;
            parentObject.ThrowIfGone();
            if (parentObject._destroying)
            {
                throw new InvalidOperationException($"Cannot create '{name}' under '{parentObject._objectName}', which is being destroyed.");
            }
            _scene = parentObject._scene;
            _node.LinkUnder(parent);
            _activeInHierarchy = parentObject._activeInHierarchy;
        }
        else if (!asTemplate)
        {
            _scene = engine.World.ActiveScene;
            _scene._roots.Add(this);
        }
        _effective = _activeInHierarchy && IsLive;
    }

    /// <summary>
    /// Creates a template root: an object outside every scene whose components never run. Templates
    /// describe objects to be copied (window templates, the contents of a scene); children created under
    /// it belong to the template too.
    /// </summary>
    public static SceneObject CreateTemplate(string name) => new(name, Engine.Require(), null, asTemplate: true);

    /// <summary>The engine this object belongs to.</summary>
    internal Engine Engine { get; }

    /// <summary>The object's node: its place in the hierarchy and in space. UI objects have a <see cref="RectNode"/>.</summary>
    public Node Node => _node;

    /// <summary>The scene holding this object; null for a template.</summary>
    public Scene? Scene => _scene;

    /// <summary>True for objects outside every scene (templates and their children).</summary>
    public bool IsTemplate => _scene is null;

    /// <summary>The object's own active flag, regardless of its parents.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The layer the object is in, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }
            _layer = value;
        }
    }

    /// <summary>Marks the object as never moving; kept for tools and the renderer.</summary>
    public bool IsStatic { get; set; }

    /// <summary>True when the object is in a loaded scene (its components run when it is active).</summary>
    internal bool IsLive => _scene is not null && _scene.IsLoaded;

    internal override string GetName() => _objectName;

    internal override void SetName(string name) => _objectName = name;

    /// <summary>
    /// Activates or deactivates the object. Its components and those of its children receive OnEnable or
    /// OnDisable (and their creation handler on first activation) inside this call; deactivation stops
    /// the frame tasks running on them.
    /// </summary>
    public void SetActive(bool value)
    {
        ThrowIfGone();
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        Activation.Refresh(this);
        if (_node._parent is { } parent)
        {
            Engine.LayoutListener?.ChildrenChanged(parent);
        }
    }

    internal void ThrowIfGone()
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"The scene object '{_objectName}' has been destroyed and can no longer be used.");
        }
    }

    internal void ReplaceNode(Node node)
    {
        _components[0] = node;
        _node = node;
    }

    internal override void DestroyNow() => Destruction.DestroyObject(this);
}
