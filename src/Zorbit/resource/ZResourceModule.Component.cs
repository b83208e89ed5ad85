using Orvex;

namespace Zorbit;

/// <summary>
/// The resource module: one component per process on the scene object "_ResourceModule_", which survives
/// scene changes. Loaders and the window system run their multi-frame tasks on it, and its frame update
/// runs the loader collection pass whenever <see cref="AbstractResourceLoader.GcIntervalTime"/> has passed.
/// It comes into being on the first read of <see cref="Instance"/>.
/// </summary>
public sealed partial class ZResourceModule : Behaviour
{
    /// <summary>The name of the scene object the module lives on.</summary>
    public const string SceneObjectName = "_ResourceModule_";

    static ZResourceModule? _instance;

    /// <summary>The module of the running engine, created with its scene object on first use.</summary>
    public static ZResourceModule Instance
    {
        get
        {
            if (EngineObject.Exists(_instance))
            {
                return _instance;
            }
            SceneObject? host = SceneObject.Find(SceneObjectName);
            if (host is null)
            {
                host = new SceneObject(SceneObjectName);
                DontDestroyOnLoad(host);
            }
            _instance = host.GetComponent<ZResourceModule>() ?? host.AddComponent<ZResourceModule>();
            return _instance;
        }
    }

    /// <summary>
    /// Runs collection passes until no loader is parked, so that whole chains (an asset, its bundle, the
    /// bundles it depends on) are disposed before it returns; then a full managed-memory collection.
    /// </summary>
    public static void Collect()
    {
        while (AbstractResourceLoader.UnUsesLoaders.Count > 0)
        {
            AbstractResourceLoader.DoGarbageCollect();
        }
        GC.Collect();
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Debuger.Assert(!EngineObject.Exists(_instance) || _instance == this, "Only one ZResourceModule may exist; another lives on '{0}'", _instance?.Name ?? "");
        // Serialised material records are data assets that bundles create by class name.
        Engine.Current?.Types.Register(typeof(ZSerializeMaterial));
        if (Application.IsDevelopmentBuild)
        {
            Log.Info("ResourceManager ApplicationPath: {0}", ApplicationPath);
            Log.Info("ResourceManager ProductPathWithProtocol: {0}", ProductPathWithProtocol);
            Log.Info("ResourceManager ProductPathWithoutProtocol: {0}", ProductPathWithoutFileProtocol);
            Log.Info("ResourceManager DocumentResourcesPath: {0}", DocumentResourcesPath);
            Log.Info("================================================================================");
        }
    }

    /// <inheritdoc/>
    protected override void Update() => AbstractResourceLoader.CheckGcCollect();
}
