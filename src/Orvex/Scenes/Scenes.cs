namespace Orvex;

/// <summary>
/// Scene management of the running engine: register scene descriptions, load them by name (replacing the
/// loaded scenes or beside them, at once or over frames), unload them by name.
/// </summary>
/// <remarks>
/// The engine starts with one empty loaded scene named "Main". Objects marked with
/// <see cref="EngineObject.DontDestroyOnLoad"/> live in a separate set, <see cref="Persistent"/>, that no
/// load or unload touches.
/// </remarks>
public static class Scenes
{
    static SceneWorld World => Engine.Require().World;

    /// <summary>The scene new objects are created in.</summary>
    public static Scene ActiveScene => World.ActiveScene;

    /// <summary>The set of objects that survive scene changes; it is never unloaded.</summary>
    public static Scene Persistent => World.Persistent;

    /// <summary>Number of loaded scenes (the persistent set not counted).</summary>
    public static int LoadedCount => World.Loaded.Count;

    /// <summary>The loaded scene at <paramref name="index"/>, in load order.</summary>
    public static Scene GetLoadedScene(int index) => World.Loaded[index];

    /// <summary>The first loaded scene named <paramref name="name"/>, or null.</summary>
    public static Scene? GetLoadedScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return World.Find(name);
    }

    /// <summary>Makes a loaded scene the one new objects are created in.</summary>
    public static void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        World.SetActive(scene);
    }

    /// <summary>Makes a scene loadable by its name; a description with the same name is replaced.</summary>
    public static void Register(SceneDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        World.Register(description);
    }

    /// <summary>True when a scene of that name has been registered.</summary>
    public static bool IsRegistered(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return World.IsRegistered(name);
    }

    /// <summary>
    /// Loads the registered scene <paramref name="name"/> now. Its active objects wake inside this call
    /// (Awake, OnEnable); with <see cref="LoadSceneMode.Single"/> the loaded scenes are unloaded first and
    /// the new scene becomes the active scene.
    /// </summary>
    public static Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        return World.Load(name, mode);
    }

    /// <summary>
    /// Loads the registered scene <paramref name="name"/> over the following frames, during the frame-task
    /// step. Its objects wake together once all are created; the returned operation reports progress.
    /// </summary>
    public static SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        return World.LoadAsync(name, mode);
    }

    /// <summary>
    /// Unloads the first loaded scene named <paramref name="name"/>: its objects are disabled and destroyed
    /// inside this call. Returns false (with a warning) when no such scene is loaded or when it is the only
    /// loaded scene.
    /// </summary>
    public static bool Unload(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return World.Unload(name);
    }
}
