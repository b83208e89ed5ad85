namespace Orvex;

/// <summary>
/// What a scene contains: a name and a list of template root objects. Loading the scene copies every
/// root into it (with <see cref="EngineObject.Instantiate{T}(T)"/> semantics, without the "(Clone)" suffix).
/// </summary>
/// <example>
/// <code>
/// var level = new SceneDescription("Level1");
/// SceneObject root = level.AddRoot("UIRoot");
/// root.AddComponent&lt;RectNode&gt;();
/// new SceneObject("Panel", root.Node);
/// Scenes.Register(level);
/// Scenes.Load("Level1", LoadSceneMode.Additive);
/// </code>
/// </example>
public sealed class SceneDescription
{
    readonly List<SceneObject> _roots = new();

    /// <summary>Starts an empty description of the scene <paramref name="name"/>.</summary>
    public SceneDescription(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The scene's name, by which it is loaded.</summary>
    public string Name { get; }

    /// <summary>The template roots, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates a new template root named <paramref name="name"/> and adds it.</summary>
    public SceneObject AddRoot(string name)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        _roots.Add(root);
        return root;
    }

    /// <summary>Adds an existing template root.</summary>
    public void AddRoot(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate || template.Node.Parent is not null)
        {
            throw new ArgumentException($"'{template.Name}' is not a template root; scene descriptions hold template roots only.", nameof(template));
        }
        _roots.Add(template);
    }

    /// <summary>Number of objects in all roots together, children included.</summary>
    internal int ObjectCount()
    {
        int count = 0;
        foreach (SceneObject root in _roots)
        {
            count += CountTree(root.Node);
        }
        return count;
    }

    internal static int CountTree(Node node)
    {
        int count = 1;
        foreach (Node child in node._children)
        {
            count += CountTree(child);
        }
        return count;
    }
}
