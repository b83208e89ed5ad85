using System.Collections;
using Orvex;
using Zorbit;

namespace ZorbitSuite;

/// <summary>
/// Base of the application entry: the component on the one entry object of the first scene. When that object is
/// created, the entry keeps it across scene changes, takes the Lua module (creating the Lua environment), builds
/// its module list and creates the module host <see cref="AppEngine"/> on the same object, which then runs
/// <see cref="OnBeforeInit"/>, starts the modules one after another and runs <see cref="OnGameStart"/>.
/// </summary>
public abstract class ZSGame : Behaviour, IAppEntry
{
    /// <summary>The entry, set when its object is created.</summary>
    public static ZSGame? Instance { get; private set; }

    /// <summary>The Lua module, taken when the entry's object is created.</summary>
    public LuaModule? LuaModule { get; private set; }

    /// <summary>The modules the host starts, in order; the base gives a new list holding only the Lua module.</summary>
    public virtual List<IModuleInitable> CreateModules() => [LuaModule.Instance];

    /// <inheritdoc/>
    public abstract IEnumerator OnBeforeInit();

    /// <inheritdoc/>
    public abstract IEnumerator OnGameStart();

    /// <summary>Keeps the object across scene changes, takes the Lua module and creates the module host.</summary>
    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        Instance = this;
        LuaModule = LuaModule.Instance;
        AppEngine.New(SceneObject, this, CreateModules());
    }

    /// <summary>Forgets the entry so a new engine can start with another one.</summary>
    internal static void ResetInstance() => Instance = null;
}
