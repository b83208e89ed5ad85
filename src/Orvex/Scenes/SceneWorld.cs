/*
 * Loads, unloads and searches scenes for an engine. Registered descriptions are looked up by name,
 * their roots are copied into a new scene, and Integrate then lists that scene as loaded and
 * refreshes its roots. Load does this in one call, while LoadAsync queues an operation that
 * StepOperations advances until it calls Integrate itself. Objects kept across scene changes move
 * to a separate persistent scene outside the loaded list, so unloading passes them by. Name
 * searches go through the loaded scenes in load order and then the persistent one.
 */
namespace Orvex;

/// <summary>The engine's scenes: the loaded ones, the active one, the set that survives scene changes, and the registered descriptions.</summary>
internal sealed class SceneWorld
{
    /// <summary>Name of the scene every engine starts with.</summary>
    public const string InitialSceneName = "Main";

    /// <summary>Name of the set of objects that survive scene changes.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    readonly Engine _engine;
    /// <summary>
    /// In load order, which decides search order and which scene becomes active when the active one
    /// is unloaded. The persistent scene is not in it, so SetActive rejects that scene and a Single
    /// load leaves it alone.
    /// </summary>
    readonly List<Scene> _loaded = new();
    readonly Dictionary<string, SceneDescription> _descriptions = new(StringComparer.Ordinal);
    readonly List<SceneLoadOperation> _operations = new();

    public SceneWorld(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene(PersistentSceneName) { IsLoaded = true };
        ActiveScene = new Scene(InitialSceneName) { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    public Scene Persistent { get; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    public void SetActive(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            throw new ArgumentException($"The scene '{scene.Name}' is not loaded and cannot become the active scene.", nameof(scene));
        }
        ActiveScene = scene;
    }

    /// <summary>
    /// A later description with the same name replaces the earlier one; names are case-sensitive.
    /// </summary>
    public void Register(SceneDescription description) => _descriptions[description.Name] = description;

    public bool IsRegistered(string name) => _descriptions.ContainsKey(name);

    /// <summary>Forgets <paramref name="description"/> when it is still the one registered under its name.</summary>
    public void Unregister(SceneDescription description)
    {
        if (_descriptions.TryGetValue(description.Name, out SceneDescription? registered) && registered == description)
        {
            _descriptions.Remove(description.Name);
        }
    }

    public Scene Load(string name, LoadSceneMode mode)
    {
        // An unknown name throws here, and the copying below also precedes Integrate, so a failure
        // in either leaves the loaded scenes as they were.
        SceneDescription description = Describe(name);
        var scene = new Scene(description.Name);
        foreach (SceneObject root in description.Roots)
        {
            ObjectCopier.CopyInto(root, scene);
        }
        Integrate(scene, mode);
        return scene;
    }

    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode)
    {
        // The description is resolved now, so an unknown name throws to the caller and a later
        // Register under that name does not affect this load. The frame number keeps copying from
        // starting in the same frame: a load requested in frame 10 copies its first roots in frame
        // 11 at the earliest.
        var operation = new SceneLoadOperation(Describe(name), mode, _engine.TimeState.FrameCount);
        _operations.Add(operation);
        return operation;
    }

    SceneDescription Describe(string name) =>
        _descriptions.TryGetValue(name, out SceneDescription? description)
            ? description
            : throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));

    /// <summary>Advances the scenes loading over frames.</summary>
    public void StepOperations()
    {
        if (_operations.Count == 0)
        {
            return;
        }
        int frame = _engine.TimeState.FrameCount;
        for (int i = 0; i < _operations.Count; i++)
        {
            SceneLoadOperation operation = _operations[i];
            try
            {
                if (operation.Step(this, frame))
                {
                    // Stepping the index back keeps the operation that slides into this slot from
                    // being skipped.
                    _operations.RemoveAt(i--);
                }
            }
            catch (Exception ex)
            {
                // Removed by reference, since code run during the step may have changed the list;
                // the scan then restarts from index 0. An exception from a Completed handler also
                // lands here, after the scene has been loaded, and the scene stays loaded.
                _operations.Remove(operation);
                i = -1;
                Console.LogException(ex, $"loading the scene '{operation.Scene.Name}'");
            }
        }
    }

    /// <summary>Makes a scene whose objects have been created loaded: they wake, in order.</summary>
    public void Integrate(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Iterates over a copy because UnloadScene removes from the list.
            foreach (Scene old in _loaded.ToArray())
            {
                UnloadScene(old);
            }
        }
        // Marked and listed before the roots are refreshed, so code that runs as they wake can
        // already find this scene.
        scene.IsLoaded = true;
        _loaded.Add(scene);
        // An additive load leaves the active scene alone unless the list was empty before it.
        if (mode == LoadSceneMode.Single || _loaded.Count == 1)
        {
            ActiveScene = scene;
        }
        foreach (SceneObject root in scene._roots.ToArray())
        {
            Activation.Refresh(root);
        }
    }

    public bool Unload(string name)
    {
        Scene? scene = Find(name);
        if (scene is null)
        {
            Console.LogWarning($"Cannot unload the scene '{name}': it is not loaded.");
            return false;
        }
        // Keeps at least one scene loaded. A Single load calls UnloadScene directly and may empty
        // the list, because it adds its own scene straight after.
        if (_loaded.Count == 1)
        {
            Console.LogWarning($"Cannot unload the scene '{name}': it is the only loaded scene.");
            return false;
        }
        UnloadScene(scene);
        return true;
    }

    /// <summary>
    /// The same scene can be loaded twice; the one loaded earliest is returned, and so is the one
    /// Unload removes.
    /// </summary>
    public Scene? Find(string name)
    {
        foreach (Scene scene in _loaded)
        {
            if (scene.Name == name)
            {
                return scene;
            }
        }
        return null;
    }

    void UnloadScene(Scene scene)
    {
        foreach (SceneObject root in scene._roots.ToArray())
        {
            Destruction.DestroyObject(root);
        }
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        // Falls back to the earliest loaded scene: with Main, A and B loaded and A active,
        // unloading A activates Main. If the list is now empty, the old value stays until
        // Integrate sets the new scene.
        if (ActiveScene == scene && _loaded.Count > 0)
        {
            ActiveScene = _loaded[0];
        }
    }

    /// <summary>Destroys every object, the survivors included; used when the engine shuts down.</summary>
    public void DestroyAll()
    {
        foreach (Scene scene in _loaded.ToArray())
        {
            foreach (SceneObject root in scene._roots.ToArray())
            {
                Destruction.DestroyObject(root);
            }
        }
        foreach (SceneObject root in Persistent._roots.ToArray())
        {
            Destruction.DestroyObject(root);
        }
        // Drops unfinished loads, so a later StepOperations has nothing left to integrate.
        _operations.Clear();
    }

    public void KeepAcrossSceneChanges(SceneObject obj)
    {
        obj.ThrowIfGone();
        if (obj.IsTemplate)
        {
            throw new InvalidOperationException($"'{obj.Name}' is a template; only scene objects can survive scene changes.");
        }
        if (obj.Node.Parent is not null)
        {
            Console.LogWarning($"DontDestroyOnLoad only works for root objects; '{obj.Name}' has a parent.");
            return;
        }
        if (obj._scene == Persistent)
        {
            return;
        }
        // Done while the object's scene is still the old one; after the next line the old root
        // list could no longer be reached through it.
        obj._scene!._roots.Remove(obj);
        obj.Node.SetSceneOfSubtree(Persistent);
        Persistent._roots.Add(obj);
        Activation.Refresh(obj);
    }

    public SceneObject? FindActive(string name)
    {
        // A slash makes the name a path from a root: "/Panel" matches only a root called Panel,
        // while "Panel" matches at any depth.
        if (name.Contains('/'))
        {
            return FindActivePath(name.TrimStart('/'));
        }
        foreach (Scene scene in _loaded)
        {
            SceneObject? found = FindIn(scene, name);
            if (found is not null)
            {
                return found;
            }
        }
        return FindIn(Persistent, name);
    }

    static SceneObject? FindIn(Scene scene, string name)
    {
        foreach (SceneObject root in scene._roots)
        {
            SceneObject? found = FindActiveBelow(root, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    static SceneObject? FindActiveBelow(SceneObject obj, string name)
    {
        // An inactive object hides its whole subtree. Otherwise the search is depth first: the
        // object itself, then each child's subtree in order.
        if (!obj._activeInHierarchy)
        {
            return null;
        }
        if (obj.Name == name)
        {
            return obj;
        }
        foreach (Node child in obj.Node._children)
        {
            SceneObject? found = FindActiveBelow(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    SceneObject? FindActivePath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        // "UI/Panel/Ok" splits into root "UI" and rest "Panel/Ok"; "UI/" leaves an empty rest,
        // which selects the root itself.
        string rest = slash < 0 ? "" : path[(slash + 1)..];
        foreach (Scene scene in _loaded.Append(Persistent))
        {
            foreach (SceneObject root in scene._roots)
            {
                if (root.Name != rootName)
                {
                    continue;
                }
                SceneObject? target = rest.Length == 0 ? root : root.Node.Find(rest)?.SceneObject;
                // A missing or inactive target does not end the search, since another root may
                // share the name.
                if (target is { _activeInHierarchy: true })
                {
                    return target;
                }
            }
        }
        return null;
    }
}
