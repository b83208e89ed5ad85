namespace Orvex;

/// <summary>A named set of root objects. Scenes are loaded and unloaded through <see cref="Scenes"/>.</summary>
public sealed class Scene
{
    internal readonly RootList _roots = new();

    internal Scene(string name) => Name = name;

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>True from the end of its loading until it is unloaded; the objects of a scene run only while it is loaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Number of root objects.</summary>
    public int RootCount => _roots.Count;

    /// <summary>The root objects in order.</summary>
    public SceneObject[] GetRootObjects() => _roots.ToArray();

    /// <summary>Shows the name.</summary>
    public override string ToString() => Name;
}
