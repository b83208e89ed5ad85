namespace Orvex;

/// <summary>
/// A scene being loaded over several frames. A frame task can yield it to wait until the scene is loaded.
/// </summary>
public sealed class SceneLoadOperation : FrameWait
{
    readonly SceneDescription _description;
    readonly LoadSceneMode _mode;
    readonly int _total;
    readonly int _startFrame;
    int _nextRoot;
    int _copied;

    internal SceneLoadOperation(SceneDescription description, LoadSceneMode mode, int startFrame)
    {
        _description = description;
        _mode = mode;
        _startFrame = startFrame;
        _total = description.ObjectCount();
        Scene = new Scene(description.Name);
    }

    /// <summary>The scene being loaded; its objects run once <see cref="IsDone"/> is true.</summary>
    public Scene Scene { get; }

    /// <summary>Fraction of the scene's objects created so far, from 0 to 1.</summary>
    public float Progress => IsDone ? 1f : _total == 0 ? 0f : (float)_copied / _total;

    /// <summary>True once the scene is loaded.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Called once when the scene is loaded, on the frame thread.</summary>
    public event Action<SceneLoadOperation>? Completed;

    /// <summary>True while the scene is still loading.</summary>
    public override bool KeepWaiting => !IsDone;

    /// <summary>Objects copied per frame; a root is never split across frames.</summary>
    internal const int ObjectsPerFrame = 256;

    /// <summary>Copies the next roots; returns true when the scene has been loaded.</summary>
    internal bool Step(SceneWorld world, int frame)
    {
        if (IsDone || frame <= _startFrame)
        {
            return IsDone;
        }
        int budget = ObjectsPerFrame;
        IReadOnlyList<SceneObject> roots = _description.Roots;
        while (_nextRoot < roots.Count && budget > 0)
        {
            SceneObject root = roots[_nextRoot++];
            int count = SceneDescription.CountTree(root.Node);
            ObjectCopier.CopyInto(root, Scene);
            _copied += count;
            budget -= count;
        }
        if (_nextRoot < roots.Count)
        {
            return false;
        }
        world.Integrate(Scene, _mode);
        IsDone = true;
        Completed?.Invoke(this);
        return true;
    }
}
