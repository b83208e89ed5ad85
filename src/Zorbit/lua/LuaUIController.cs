using System.Globalization;
using Orvex;
using Orvex.Lua;
using Orvex.UI;
using Zorbit;
using Zorbit.UI;

namespace ZorbitSuite;

/// <summary>
/// The controller of a Lua-driven window. Its script "UI/{0}/{0}" ({0}: the template name) returns a table;
/// when that table has a function "new", "new" is called with the controller and the table it returns is the
/// window's own. The table receives the window's outlets and its "Controller" field, then "OnInit" (with the
/// table and the controller) is called once; every open calls "OnOpenBase" (the table, then each open
/// argument) and every close "OnBaseClose" (the table).
/// </summary>
/// <remarks>
/// While <see cref="LuaModule.CacheMode"/> is off every hook builds the table again from a fresh run of the
/// script. Errors raised by the Lua functions propagate out of the hooks to the window module.
/// </remarks>
public class LuaUIController : UIController
{
    LuaTable? _luaTable;

    /// <summary>The arguments of the most recent open.</summary>
    public object?[] LastOnOpenArgs { get; set; } = [];

    /// <summary>The window's script: "UI/{0}/{0}" with {0} the template name.</summary>
    public string UILuaPath => string.Format(CultureInfo.InvariantCulture, "UI/{0}/{0}", UITemplateName);

    /// <summary>Whether the window's table is kept between hooks: the Lua module's <see cref="LuaModule.CacheMode"/>.</summary>
    public virtual bool IsCachedLuaTable => LuaModule.CacheMode;

    /// <summary>Sets up the window's table (the script, "new", the outlets, "OnInit").</summary>
    public override void OnInit() => CheckInitScript(true);

    /// <summary>Keeps the arguments and calls "OnOpenBase" with the table and each argument; its absence is logged.</summary>
    public override void OnOpen(object?[] args)
    {
        LastOnOpenArgs = args ?? [];
        CheckInitScript(false);
        using LuaFunction? open = _luaTable!.GetFunction("OnOpenBase");
        if (open is null)
        {
            Log.LogError("Not Exists `OnOpen` in lua: {0}", UITemplateName);
            return;
        }
        var callArgs = new object?[LastOnOpenArgs.Length + 1];
        callArgs[0] = _luaTable;
        LastOnOpenArgs.CopyTo(callArgs, 1);
        open.Call(callArgs);
    }

    /// <summary>Calls "OnBaseClose" with the table when the table has one.</summary>
    /// <exception cref="InvalidOperationException">The table's "OnBaseClose" is not a function.</exception>
    public override void OnClose()
    {
        CheckInitScript(false);
        object? close = _luaTable!.Get("OnBaseClose");
        switch (close)
        {
            case null:
                return;
            case LuaFunction function:
                using (function)
                {
                    function.Invoke(_luaTable);
                }
                return;
            default:
                (close as IDisposable)?.Dispose();
                throw new InvalidOperationException($"{UILuaPath}: OnBaseClose must be function!");
        }
    }

    /// <summary>
    /// Makes sure the window has its table: the script is imported (filling the import cache) and run once more
    /// for this window, "new" makes the window's instance when the script has it, the outlets are filled, the
    /// "Controller" field set and "OnInit" called. Once per controller while tables are cached.
    /// </summary>
    /// <param name="showWarn">Not used.</param>
    /// <returns>True.</returns>
    /// <exception cref="AssertFailedException">The script returned no table, or the table has no "OnInit".</exception>
    /// <exception cref="InvalidOperationException">"new" returned no table.</exception>
    public bool CheckInitScript(bool showWarn)
    {
        if (!IsCachedLuaTable)
        {
            ClearLuaTableCache();
        }
        if (_luaTable is not null)
        {
            return true;
        }
        LuaModule module = LuaModule.Instance;
        module.DoImportScript(UILuaPath);
        object? script = module.CallScript(UILuaPath);
        Debuger.Assert(script is LuaTable, "{0} Script Must Return Lua Table with functions!", UITemplateName);
        _luaTable = (LuaTable)script!;
        using (LuaFunction? create = _luaTable.GetFunction("new"))
        {
            if (create is not null)
            {
                object?[] made = create.Call(this);
                if (made.Length == 0 || made[0] is not LuaTable instance)
                {
                    throw new InvalidOperationException(
                        $"{UILuaPath}: new must return the window's table, not {(made.Length == 0 ? "nothing" : made[0] ?? "nil")}");
                }
                _luaTable.Dispose();
                _luaTable = instance;
            }
        }
        SetOutlet(_luaTable);
        using LuaFunction? init = _luaTable.GetFunction("OnInit");
        Debuger.Assert(init is not null, "Must have OnInit function - {0}", UIName);
        _luaTable.Set("Controller", this);
        init!.Invoke(_luaTable, this);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="_luaTable"/> from the window's outlets: every list of the object's
    /// <see cref="UILuaOutletCollection"/> in order, or else the object's own <see cref="UILuaOutlet"/>.
    /// </summary>
    public void SetOutlet(LuaTable? _luaTable)
    {
        if (_luaTable is null)
        {
            return;
        }
        if (CachedSceneObject.GetComponent<UILuaOutletCollection>() is { } collection)
        {
            foreach (UILuaOutlet? outlet in collection.UILuaOutlets)
            {
                if (EngineObject.Exists(outlet))
                {
                    Fill(_luaTable, outlet, scan: true);
                }
            }
            return;
        }
        if (CachedSceneObject.GetComponent<UILuaOutlet>() is { } own)
        {
            Fill(_luaTable, own, scan: true);
        }
    }

    /// <summary>
    /// Fills <paramref name="_luaTable"/> from the object's own <see cref="UILuaOutlet"/> only; the rectangle node
    /// and the canvas are taken by class, other components by name without the scan of <see cref="SetOutlet"/>.
    /// </summary>
    public void SetOutlet_Vexo(LuaTable? _luaTable)
    {
        if (_luaTable is null || CachedSceneObject.GetComponent<UILuaOutlet>() is not { } own)
        {
            return;
        }
        foreach (OutletInfo info in own.OutletInfos)
        {
            if (info is null || FillPlain(_luaTable, info))
            {
                continue;
            }
            var target = (SceneObject)info.Object!;
            if (info.ComponentType == typeof(RectNode).FullName)
            {
                _luaTable.Set(info.Name, target.GetComponent<RectNode>());
                continue;
            }
            if (info.ComponentType == typeof(Canvas).FullName)
            {
                _luaTable.Set(info.Name, target.GetComponent<Canvas>());
                continue;
            }
            SetFound(_luaTable, info, target, target.GetComponent(info.ComponentType));
        }
    }

    /// <summary>
    /// The object at the path <paramref name="uri"/> below <paramref name="findTrans"/> (null: this window): its scene
    /// object for the type name "SceneObject", else its component with the class name <paramref name="typeName"/>, or
    /// null. A path that leads nowhere is logged on the engine console's information channel, whatever <paramref name="isLog"/> says.
    /// </summary>
    public EngineObject? GetControl(string typeName, string uri, Node? findTrans = null, bool isLog = false)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        ArgumentNullException.ThrowIfNull(uri);
        Node start = findTrans ?? CachedTransform;
        Node? found = start.Find(uri);
        if (found is null)
        {
            Orvex.Console.Log("Can not Find " + uri + " in " + start);
            return null;
        }
        return typeName == "SceneObject" ? found.SceneObject : found.SceneObject.GetComponent(typeName);
    }

    /// <summary>Forgets the window's table and the script's import, so the next hook runs the script again; logs "Reload Lua: {0}".</summary>
    public void ClearLuaTableCache()
    {
        _luaTable?.Dispose();
        _luaTable = null;
        LuaModule.Instance.ClearCache(UILuaPath);
        Log.Warning("Reload Lua: {0}", UILuaPath);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        _luaTable?.Dispose();
        _luaTable = null;
    }

    void Fill(LuaTable table, UILuaOutlet outlet, bool scan)
    {
        foreach (OutletInfo info in outlet.OutletInfos)
        {
            if (info is null || FillPlain(table, info))
            {
                continue;
            }
            var target = (SceneObject)info.Object!;
            Component? found = target.GetComponent(info.ComponentType);
            if (found is null && scan && IsScannedEngineClass(info.ComponentType))
            {
                found = FirstOfClass(target, info.ComponentType);
            }
            SetFound(table, info, target, found);
        }
    }

    /// <summary>The outlets that need no component lookup: anything but a scene object, the object itself, its node.</summary>
    static bool FillPlain(LuaTable table, OutletInfo info)
    {
        if (info.Object is not SceneObject target || !target.IsAlive || info.ComponentType == typeof(SceneObject).FullName)
        {
            table.Set(info.Name, EngineObject.Exists(info.Object) ? info.Object : null);
            return true;
        }
        if (info.ComponentType == typeof(Node).FullName)
        {
            table.Set(info.Name, target.Node);
            return true;
        }
        return false;
    }

    static void SetFound(LuaTable table, OutletInfo info, SceneObject target, Component? found)
    {
        if (found is null)
        {
            Log.LogError("Missing Component `{0}` at object `{1}` which named `{2}`", info.ComponentType, target, info.Name);
            return;
        }
        table.Set(info.Name, found);
    }

    /// <summary>Classes of the engine's own namespace, except its UI part ("Orvex.UI.*"), are also found by scanning.</summary>
    static bool IsScannedEngineClass(string componentType)
    {
        string[] parts = componentType.Split('.');
        return parts[0] == nameof(Orvex) && parts.Length > 1 && !parts[1].StartsWith("UI", StringComparison.Ordinal);
    }

    static Component? FirstOfClass(SceneObject target, string className)
    {
        foreach (Component component in target.GetComponents<Component>())
        {
            if (component.GetType().FullName == className)
            {
                return component;
            }
        }
        return null;
    }
}
