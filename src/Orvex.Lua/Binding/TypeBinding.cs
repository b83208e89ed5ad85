using System.Reflection;

namespace Orvex.Lua.Binding;

/// <summary>What a binding set fixes for one host type: its Lua path and the members Lua sees.</summary>
internal sealed class TypeBinding
{
    public TypeBinding(Type type, string luaPath, int index, TypeBindingKind kind)
    {
        Type = type;
        LuaPath = luaPath;
        Index = index;
        Kind = kind;
    }

    public Type Type { get; }

    public string LuaPath { get; }

    /// <summary>Position in the binding set; environments index their installed types by it.</summary>
    public int Index { get; }

    public TypeBindingKind Kind { get; }

    /// <summary>The nearest bound base class, whose instance members this type shows too.</summary>
    public TypeBinding? Base { get; set; }

    public Dictionary<string, LuaMember> InstanceMembers { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, LuaMember> StaticMembers { get; } = new(StringComparer.Ordinal);

    /// <summary>Value types: the fields a Lua table of this type carries, in order.</summary>
    public List<(string LuaName, MemberInfo Member)> Fields { get; } = [];

    /// <summary>Value types: metamethod name ("__add") to the operator overloads.</summary>
    public Dictionary<string, MethodGroup> Operators { get; } = new(StringComparer.Ordinal);

    /// <summary>Instance members including the inherited ones; the nearest declaration wins.</summary>
    public Dictionary<string, LuaMember> AllInstanceMembers()
    {
        var all = Base?.AllInstanceMembers() ?? new Dictionary<string, LuaMember>(StringComparer.Ordinal);
        foreach ((string name, LuaMember member) in InstanceMembers)
        {
            all[name] = member;
        }
        return all;
    }

    public IEnumerable<LuaMember> Members() =>
        InstanceMembers.Values.Concat(StaticMembers.Values).Concat(Operators.Values);
}

/// <summary>Kinds of bound types.</summary>
internal enum TypeBindingKind
{
    Class,
    Value,
    Enum,
}
