using Orvex.Lua.Binding;

namespace Orvex.Lua.Runtime;

/// <summary>A bound type as one environment holds it: its metatable and, for value types, the field keys.</summary>
internal sealed class InstalledType
{
    public InstalledType(TypeBinding? binding, string luaName, int metatableRef, nint metatablePointer, int[] fieldKeyRefs)
    {
        Binding = binding;
        LuaName = luaName;
        MetatableRef = metatableRef;
        MetatablePointer = metatablePointer;
        FieldKeyRefs = fieldKeyRefs;
    }

    /// <summary>Null for objects of types that are not bound: they cross as tokens without members.</summary>
    public TypeBinding? Binding { get; }

    public string LuaName { get; }

    public int MetatableRef { get; }

    public nint MetatablePointer { get; }

    public int[] FieldKeyRefs { get; }
}
