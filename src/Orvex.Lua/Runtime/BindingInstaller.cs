/*
 * Fills a fresh Lua state with everything scripts need to reach the bound types. Install is the
 * entry: it sets up the shared opaque metatable and event accessor, then each type, then the
 * string extensions, and records metatables and key references in InstalledType entries for later
 * lookups. Members become closures or ids in member tables, which the Index and NewIndex entry
 * points receive as upvalues. The methods communicate through the Lua stack, mostly with the table
 * being built on top, so each helper's effect on the stack is part of its contract.
 */
using System.Linq.Expressions;
using Orvex.Lua.Binding;
using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>Builds the Lua side of the bindings in one environment: type tables at their paths, metatables, member tables.</summary>
internal sealed unsafe class BindingInstaller
{
    private readonly LuaEnvironment _environment;
    private readonly nint _state;

    public BindingInstaller(LuaEnvironment environment, nint state)
    {
        _environment = environment;
        _state = state;
    }

    public void Install()
    {
        int top = LuaNative.lua_gettop(_state);
        _environment.OpaqueType = InstallOpaque();
        _environment.EventAccessorRef = InstallEventAccessor();
        var installed = new InstalledType[_environment.Bindings.Types.Count];
        foreach (TypeBinding binding in _environment.Bindings.Types)
        {
            // The slot is the binding's own Index, not its place in the loop, because marshallers
            // look types up by that number. Indices must therefore be unique and below the number
            // of types.
            installed[binding.Index] = binding.Kind switch
            {
                TypeBindingKind.Class => InstallClass(binding),
                TypeBindingKind.Value => InstallValue(binding),
                _ => InstallEnum(binding),
            };
            // Each type leaves its tables behind; the stack holds only a few dozen slots without checkstack,
            // so a long binding list would write past its end.
            LuaNative.lua_settop(_state, top);
        }
        _environment.SetInstalled(installed);
        InstallStringExtensions();
        LuaNative.lua_settop(_state, top);
    }

    /// <summary>Objects of a delegate type that is not made from Lua: callable proxies.</summary>
    public InstalledType InstallDelegate(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        // The proxy being called is the first argument of __call, so it is taken as self, and the
        // overload invokes it with the remaining arguments.
        var group = new MethodGroup(delegateType.Name, takesSelf: true);
        group.Add(new Overload(delegateType.Name, delegateType, invoke.GetParameters(), invoke.ReturnType,
            (self, args) => Expression.Invoke(self!, args)));
        // The group is prepared before it is pushed as a member, the same order InstallValue uses
        // for its default __tostring.
        group.Prepare(_environment.Bindings);
        LuaNative.lua_createtable(_state, 0, 4);
        SetField("__call", () => _environment.PushMember(_state, group));
        SetField("__gc", () => LuaNative.lua_pushcclosure(_state, EntryPoints.Collect, 0));
        SetField("__tostring", () => LuaNative.lua_pushcclosure(_state, EntryPoints.Describe, 0));
        SetField("__metatable", () => LuaStrings.Push(_state, "delegate"));
        // Registering the metatable pops it, so the stack ends as it began.
        return TakeMetatable(null, "delegate " + delegateType.Name, []);
    }

    private InstalledType InstallOpaque()
    {
        var empty = PushMemberTable([]);
        LuaNative.lua_createtable(_state, 0, 4);
        SetField("__newindex", () => PushIndexer(EntryPoints.NewIndex, empty, 0, "host object"));
        SetField("__gc", () => LuaNative.lua_pushcclosure(_state, EntryPoints.Collect, 0));
        SetField("__tostring", () => LuaNative.lua_pushcclosure(_state, EntryPoints.Describe, 0));
        SetField("__metatable", () => LuaStrings.Push(_state, "host object"));
        InstalledType type = TakeMetatable(null, "host object", []);
        // Removes the empty member table. It lives on as an upvalue of the __newindex closure.
        LuaNative.lua_settop(_state, -2);
        return type;
    }

    private int InstallEventAccessor()
    {
        LuaNative.lua_createtable(_state, 0, 2);
        SetField("__index", () =>
        {
            // The inner table is the value of __index, and while it is on top the nested SetField
            // calls fill it rather than the metatable.
            LuaNative.lua_createtable(_state, 0, 2);
            SetField("Add", () => LuaNative.lua_pushcclosure(_state, EntryPoints.AddHandler, 0));
            SetField("Remove", () => LuaNative.lua_pushcclosure(_state, EntryPoints.RemoveHandler, 0));
        });
        SetField("__metatable", () => LuaStrings.Push(_state, "event"));
        return LuaNative.luaL_ref(_state, LuaNative.RegistryIndex);
    }

    private InstalledType InstallClass(TypeBinding binding)
    {
        // The member table stays below the metatable so that both closures can take it as an
        // upvalue through its absolute index.
        var members = PushMemberTable(binding.AllInstanceMembers());
        LuaNative.lua_createtable(_state, 0, 5);
        // Classes alone pass CacheMethods; value types and static tables pass 0.
        SetField("__index", () => PushIndexer(EntryPoints.Index, members, EntryPoints.CacheMethods, binding.LuaPath));
        SetField("__newindex", () => PushIndexer(EntryPoints.NewIndex, members, 0, binding.LuaPath));
        SetField("__gc", () => LuaNative.lua_pushcclosure(_state, EntryPoints.Collect, 0));
        SetField("__tostring", () => LuaNative.lua_pushcclosure(_state, EntryPoints.Describe, 0));
        SetField("__metatable", () => LuaStrings.Push(_state, binding.LuaPath));
        InstalledType type = TakeMetatable(binding, binding.LuaPath, []);
        // Drops the member table, which sits on top again now that TakeMetatable has popped the
        // metatable.
        LuaNative.lua_settop(_state, -2);
        PlaceTypeTable(binding);
        return type;
    }

    private InstalledType InstallValue(TypeBinding binding)
    {
        // Value types without a __tostring of their own get one that boxes the value and calls its
        // virtual ToString. It is stored in the binding itself, so installing the same binding
        // again finds it and skips this step.
        if (!binding.Operators.ContainsKey("__tostring"))
        {
            var describe = new MethodGroup(binding.LuaPath + ".__tostring", takesSelf: true);
            describe.Add(new Overload("ToString()", binding.Type, [], typeof(string),
                (self, _) => Expression.Call(Expression.Convert(self!, typeof(object)), typeof(object).GetMethod(nameof(ToString))!)));
            describe.Prepare(_environment.Bindings);
            binding.Operators["__tostring"] = describe;
        }
        var members = PushMemberTable(binding.AllInstanceMembers());
        LuaNative.lua_createtable(_state, 0, 4 + binding.Operators.Count);
        // There is no __gc, since a value is a plain table with no host object behind it, and no
        // __newindex, so assignments to fields go straight into the table.
        SetField("__index", () => PushIndexer(EntryPoints.Index, members, 0, binding.LuaPath));
        foreach ((string metamethod, MethodGroup group) in binding.Operators)
        {
            SetField(metamethod, () => _environment.PushMember(_state, group));
        }
        SetField("__metatable", () => LuaStrings.Push(_state, binding.LuaPath));
        // Each field name is kept in the registry so that hot paths fetch the key by number
        // instead of encoding text. The order follows binding.Fields, which is how
        // ValueTypeMarshaller numbers fields. ToArray makes this run now, and each reference pops
        // its string, leaving the metatable on top for TakeMetatable.
        int[] keys = binding.Fields.Select(f =>
        {
            LuaStrings.Push(_state, f.LuaName);
            return LuaNative.luaL_ref(_state, LuaNative.RegistryIndex);
        }).ToArray();
        InstalledType type = TakeMetatable(binding, binding.LuaPath, keys);
        LuaNative.lua_settop(_state, -2);
        PlaceTypeTable(binding);
        return type;
    }

    private InstalledType InstallEnum(TypeBinding binding)
    {
        string[] names = Enum.GetNames(binding.Type);
        // Names and values come back in the same order, so position i pairs them, aliases
        // included. Underlying values must fit in a long, or the conversion below throws.
        Array values = Enum.GetValuesAsUnderlyingType(binding.Type);
        LuaNative.lua_createtable(_state, 0, names.Length);
        for (int i = 0; i < names.Length; i++)
        {
            long value = Convert.ToInt64(values.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
            SetField(names[i], () => LuaNative.lua_pushinteger(_state, value));
        }
        Place(binding.LuaPath);
        // Enum values cross as integers and need no metatable, hence the nil reference and the
        // zero pointer.
        return new InstalledType(binding, binding.LuaPath, LuaNative.RefNil, 0, []);
    }

    private void InstallStringExtensions()
    {
        if (_environment.Bindings.StringExtensions.Count == 0)
        {
            return;
        }
        LuaNative.lua_rawgeti(_state, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
        LuaStrings.Push(_state, "string");
        // The string library must have been opened before Install runs. String methods are looked
        // up in this table, so an extension added here can be called as s:name().
        if (LuaNative.lua_rawget(_state, -2) != LuaNative.TypeTable)
        {
            throw new InvalidOperationException("The string library is missing.");
        }
        foreach ((string name, MethodGroup group) in _environment.Bindings.StringExtensions)
        {
            SetField(name, () => _environment.PushMember(_state, group));
        }
        // Pops the string table and the globals.
        LuaNative.lua_settop(_state, -3);
    }

    /// <summary>Creates the static table of a class or value type with its static members and puts it at its path.</summary>
    private void PlaceTypeTable(TypeBinding binding)
    {
        var statics = binding.StaticMembers;
        // Only members that are not callable go through the indexers. Callables are stored in the
        // type table itself, where Lua finds them without calling __index; a static property is
        // absent there, so each read reaches the entry point.
        var members = PushMemberTable(statics.Where(m => !m.Value.IsCallable));
        LuaNative.lua_createtable(_state, 0, statics.Count);
        foreach ((string name, LuaMember member) in statics.Where(m => m.Value.IsCallable))
        {
            SetField(name, () => _environment.PushMember(_state, member));
        }
        LuaNative.lua_createtable(_state, 0, 3);
        SetField("__index", () => PushIndexer(EntryPoints.Index, members, 0, binding.LuaPath));
        SetField("__newindex", () => PushIndexer(EntryPoints.NewIndex, members, 0, binding.LuaPath));
        SetField("__metatable", () => LuaStrings.Push(_state, binding.LuaPath));
        LuaNative.lua_setmetatable(_state, -2);
        Place(binding.LuaPath);
        // Removes the type table. The member table below it remains until Install resets the
        // stack.
        LuaNative.lua_settop(_state, -2);
    }

    /// <summary>Pushes a table of name to member (a closure for callables, an id otherwise); returns its index.</summary>
    private (int Index, int Keys) PushMemberTable(IEnumerable<KeyValuePair<string, LuaMember>> members)
    {
        var keys = new MemberKeys();
        LuaNative.lua_createtable(_state, 0, 8);
        foreach ((string name, LuaMember member) in members)
        {
            LuaStrings.Push(_state, name);
            // Runs while the name is on top and must leave the stack unchanged, because rawset
            // below takes the top two slots as key and value.
            keys.Add(_state, member);
            _environment.PushMember(_state, member);
            LuaNative.lua_rawset(_state, -3);
        }
        // The absolute index holds only while the table stays in that slot, so the indexers must
        // be pushed before it is popped.
        return (LuaNative.lua_gettop(_state), _environment.AddMemberKeys(keys));
    }

    private void PushIndexer(delegate* unmanaged[Cdecl]<nint, int> entry, (int Index, int Keys) members, long flags, string owner)
    {
        LuaNative.lua_pushvalue(_state, members.Index);
        // Packs two values into one integer: Keys 5 with no flag gives 10, and with the low bit
        // set gives 11. A flag must therefore fit in that single bit.
        LuaNative.lua_pushinteger(_state, ((long)members.Keys << 1) | flags);
        LuaStrings.Push(_state, owner);
        LuaNative.lua_pushcclosure(_state, entry, 3);
    }

    /// <summary>Sets field <paramref name="name"/> of the table on top to the value <paramref name="push"/> pushes.</summary>
    private void SetField(string name, Action push)
    {
        LuaStrings.Push(_state, name);
        // Must push exactly one value, or -3 below no longer points at the table.
        push();
        LuaNative.lua_rawset(_state, -3);
    }

    /// <summary>Registers the metatable on top (and pops it).</summary>
    private InstalledType TakeMetatable(TypeBinding? binding, string name, int[] fieldKeys)
    {
        // The address has to be taken first, since luaL_ref pops the table. The registry reference
        // then keeps the table alive and its address unique, which HasMetatable relies on.
        nint pointer = LuaNative.lua_topointer(_state, -1);
        int reference = LuaNative.luaL_ref(_state, LuaNative.RegistryIndex);
        return new InstalledType(binding, name, reference, pointer, fieldKeys);
    }

    /// <summary>Stores the table on top at a dotted global path, creating namespace tables on the way. Leaves the table.</summary>
    private void Place(string path)
    {
        string[] parts = path.Split('.');
        // Absolute position of the table being placed. Above it the walk keeps a single slot for
        // the current container, starting with the globals: for "A.B.C" it descends into A and
        // then B, and C is set after the loop.
        int value = LuaNative.lua_gettop(_state);
        LuaNative.lua_rawgeti(_state, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            LuaStrings.Push(_state, parts[i]);
            int type = LuaNative.lua_rawget(_state, -2);
            if (type == LuaNative.TypeNil)
            {
                LuaNative.lua_settop(_state, -2);
                LuaNative.lua_createtable(_state, 0, 4);
                LuaStrings.Push(_state, parts[i]);
                // The stack is container, new table, name and a copy of the new table, so -4 is
                // the container and the original stays for the next step.
                LuaNative.lua_pushvalue(_state, -2);
                LuaNative.lua_rawset(_state, -4);
            }
            else if (type != LuaNative.TypeTable)
            {
                throw new InvalidOperationException($"Cannot place {path}: '{parts[i]}' is already a {LuaStrings.TypeName(_state, -1)}.");
            }
            // Swaps parent and child and pops the parent, so the depth stays constant however long
            // the path is.
            LuaNative.lua_rotate(_state, -2, 1);
            LuaNative.lua_settop(_state, -2);
        }
        string last = parts[^1];
        LuaStrings.Push(_state, last);
        if (LuaNative.lua_rawget(_state, -2) == LuaNative.TypeTable)
        {
            // A namespace of the same name came first (for nested types): keep what it holds.
            LuaNative.lua_pushnil(_state);
            while (LuaNative.lua_next(_state, -2) != 0)
            {
                // Duplicates the key and moves the copy below the value, so rawset consumes one
                // copy and lua_next still finds the other. Where both tables have the same key,
                // the older table's entry wins.
                LuaNative.lua_pushvalue(_state, -2);
                LuaNative.lua_rotate(_state, -2, 1);
                LuaNative.lua_rawset(_state, value);
            }
        }
        // Pops whatever was stored under the name, be it the merged table, nil or another value,
        // so that the container is on top again.
        LuaNative.lua_settop(_state, -2);
        LuaStrings.Push(_state, last);
        LuaNative.lua_pushvalue(_state, value);
        LuaNative.lua_rawset(_state, -3);
        LuaNative.lua_settop(_state, value);
    }
}
