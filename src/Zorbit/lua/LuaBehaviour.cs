using Orvex;
using Orvex.Lua;
using Zorbit;

namespace ZorbitSuite;

/// <summary>
/// A component whose behaviour is a Lua script: the script named by <see cref="LuaPath"/> returns a table, and
/// the object's lifecycle goes to that table's functions of the same names: "Awake" (with the table and the
/// component) once the script has run, "Start", "Update" and "LateUpdate" (without arguments), and "OnDestroy"
/// (with the table and the component). Absent functions are skipped. An empty path makes the component inert.
/// </summary>
/// <remarks>
/// While <see cref="LuaModule.CacheMode"/> is off the script runs again before every call. Errors raised by
/// the Lua functions propagate out of the handler, and the engine reports them.
/// </remarks>
public class LuaBehaviour : Behaviour
{
    static readonly object?[] s_noArguments = [];

    [SerializeField] string _luaPath = "";

    LuaTable? _cacheTable;
    bool _created;

    /// <summary>The script, named as the Lua module names scripts ("Game/Player"); empty makes the component inert.</summary>
    public string LuaPath
    {
        get => _luaPath;
        set => _luaPath = value ?? "";
    }

    /// <summary>
    /// The <see cref="LuaBehaviour"/> of <paramref name="attach"/> running <paramref name="luaPath"/>: the first one
    /// already there, or a new one whose script runs (and whose "Awake" is called) before this returns.
    /// </summary>
    public static LuaBehaviour Create(SceneObject attach, string luaPath)
    {
        ArgumentNullException.ThrowIfNull(attach);
        ArgumentNullException.ThrowIfNull(luaPath);
        foreach (LuaBehaviour existing in attach.GetComponents<LuaBehaviour>())
        {
            if (existing.LuaPath == luaPath)
            {
                return existing;
            }
        }
        var behaviour = attach.AddComponent<LuaBehaviour>();
        behaviour.LuaPath = luaPath;
        behaviour.Created();
        return behaviour;
    }

    /// <summary>Runs the script and keeps its table (see <see cref="Reload"/>).</summary>
    public virtual void Init() => Reload();

    /// <summary>Forgets the table and runs the script again, which must return a table.</summary>
    /// <exception cref="AssertFailedException">The script did not return a table.</exception>
    public void Reload()
    {
        _cacheTable?.Dispose();
        _cacheTable = null;
        object? result = LuaModule.Instance.CallScript(LuaPath);
        Debuger.Assert(result is LuaTable, "{0} Script Must Return Lua Table with functions!", LuaPath);
        _cacheTable = (LuaTable)result!;
    }

    /// <summary>
    /// Calls the table's function <paramref name="function"/> with <paramref name="args"/> and returns its results;
    /// null when the path is empty or the table has no such field.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no table, or the field is not a function.</exception>
    public object?[]? CallLuaFunction(string function, params object?[] args)
    {
        using LuaFunction? target = FindFunction(function);
        return target?.Call(args);
    }

    /// <inheritdoc/>
    protected override void Awake() => Created();

    /// <inheritdoc/>
    protected override void Start() => CallEachFrame("Start");

    /// <inheritdoc/>
    protected override void Update() => CallEachFrame("Update");

    /// <inheritdoc/>
    protected override void LateUpdate() => CallEachFrame("LateUpdate");

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        try
        {
            CallWithTable("OnDestroy");
        }
        finally
        {
            _cacheTable?.Dispose();
            _cacheTable = null;
        }
    }

    // The engine runs the creation handler while the path is still empty when Create adds the component,
    // and again on first activation of an inactive object; the script runs once either way.
    void Created()
    {
        if (LuaPath.Length == 0 || _created)
        {
            return;
        }
        _created = true;
        Init();
        CallWithTable("Awake");
    }

    // The table is read after the lookup: with the cache off the lookup has run the script again and the
    // table passed must be the one it returned.
    void CallWithTable(string function)
    {
        using LuaFunction? target = FindFunction(function);
        target?.Call(_cacheTable, this);
    }

    void CallEachFrame(string function)
    {
        using LuaFunction? target = FindFunction(function);
        target?.Call(s_noArguments);
    }

    LuaFunction? FindFunction(string function)
    {
        if (LuaPath.Length == 0)
        {
            return null;
        }
        if (!LuaModule.CacheMode)
        {
            Reload();
        }
        if (_cacheTable is null)
        {
            throw new InvalidOperationException($"{LuaPath}: cannot get table!");
        }
        object? field = _cacheTable.Get(function);
        return field switch
        {
            null => null,
            LuaFunction found => found,
            _ => Fail(field, function),
        };
    }

    LuaFunction Fail(object field, string function)
    {
        (field as IDisposable)?.Dispose();
        throw new InvalidOperationException($"{LuaPath}: {function} must be function!");
    }
}
