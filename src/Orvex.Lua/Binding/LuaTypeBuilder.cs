using System.Reflection;
using Orvex.Lua.Binding;

namespace Orvex.Lua;

/// <summary>
/// Lists the members of one host type that Lua may reach. Members are found by name once, here; calls later
/// go through code compiled for each member. Nothing that is not listed is visible to scripts.
/// </summary>
public sealed class LuaTypeBuilder
{
    private const BindingFlags Lookup = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    private static readonly HashSet<string> Refused = new(StringComparer.Ordinal) { "GetType", "MemberwiseClone", "Finalize" };

    private readonly TypeBinding _binding;
    private readonly LuaBindings _owner;

    internal LuaTypeBuilder(TypeBinding binding, LuaBindings owner)
    {
        _binding = binding;
        _owner = owner;
    }

    private bool IsValueType => _binding.Kind == TypeBindingKind.Value;

    /// <summary>
    /// Binds the named public members under their own names: every overload of a method (static ones are
    /// called with '.', instance ones with ':'), properties, fields and events.
    /// </summary>
    public LuaTypeBuilder Members(params string[] names)
    {
        foreach (string name in names)
        {
            Member(name, name);
        }
        return this;
    }

    /// <summary>Binds the public member <paramref name="hostName"/> under the Lua name <paramref name="luaName"/>.</summary>
    public LuaTypeBuilder Member(string luaName, string hostName)
    {
        _owner.EnsureOpen();
        if (Refused.Contains(hostName))
        {
            throw new ArgumentException($"'{hostName}' cannot be bound: scripts get no reflection.", nameof(hostName));
        }
        MemberInfo[] found = _binding.Type.GetMember(hostName, Lookup)
            .Where(m => m is not MethodInfo { IsGenericMethodDefinition: true } and not Type and not ConstructorInfo)
            .ToArray();
        if (found.Length == 0)
        {
            throw new ArgumentException($"{_binding.Type} has no public member '{hostName}' that Lua can reach.", nameof(hostName));
        }
        foreach (MemberInfo member in found)
        {
            switch (member)
            {
                case MethodInfo method:
                    Group(luaName, !method.IsStatic).Add(Overload.ForMethod(method));
                    break;
                case PropertyInfo property:
                    Put(luaName, PropertyMember.For(Display(luaName), property, IsValueType), property.GetGetMethod()?.IsStatic == true);
                    break;
                case FieldInfo field:
                    Put(luaName, PropertyMember.For(Display(luaName), field, IsValueType), field.IsStatic);
                    break;
                case EventInfo @event:
                    Put(luaName, new EventMember(Display(luaName), @event), @event.GetAddMethod()!.IsStatic);
                    break;
            }
        }
        return this;
    }

    /// <summary>Binds the public constructors as the static function <c>New</c>.</summary>
    public LuaTypeBuilder Constructors()
    {
        _owner.EnsureOpen();
        ConstructorInfo[] constructors = _binding.Type.GetConstructors();
        if (constructors.Length == 0 && !IsValueType)
        {
            throw new ArgumentException($"{_binding.Type} has no public constructor.");
        }
        MethodGroup group = Group("New", false);
        if (IsValueType && constructors.All(c => c.GetParameters().Length > 0))
        {
            Type type = _binding.Type;
            group.Add(new Overload("New()", null, [], type,
                (_, _) => System.Linq.Expressions.Expression.Default(type)));
        }
        foreach (ConstructorInfo constructor in constructors)
        {
            group.Add(Overload.ForConstructor(constructor));
        }
        return this;
    }

    /// <summary>
    /// Binds <paramref name="body"/> as the instance method <paramref name="luaName"/>. Its first parameter
    /// receives the object the script called it on (<c>obj:Name(...)</c>).
    /// </summary>
    public LuaTypeBuilder Method(string luaName, Delegate body)
    {
        _owner.EnsureOpen();
        Group(luaName, true).Add(Overload.ForDelegate(luaName, body, takesSelf: true));
        return this;
    }

    /// <summary>Binds <paramref name="body"/> as the static function <paramref name="luaName"/> (<c>Type.Name(...)</c>).</summary>
    public LuaTypeBuilder Static(string luaName, Delegate body)
    {
        _owner.EnsureOpen();
        Group(luaName, false).Add(Overload.ForDelegate(luaName, body, takesSelf: false));
        return this;
    }

    /// <summary>Value types: the fields or properties a Lua table of this type carries, under their own names.</summary>
    public LuaTypeBuilder Fields(params string[] names)
    {
        foreach (string name in names)
        {
            Field(name, name);
        }
        return this;
    }

    /// <summary>Value types: the field or property <paramref name="hostName"/> carried as <paramref name="luaName"/>.</summary>
    public LuaTypeBuilder Field(string luaName, string hostName)
    {
        _owner.EnsureOpen();
        if (!IsValueType)
        {
            throw new InvalidOperationException($"{_binding.Type} is not a value type; bind its fields with Members.");
        }
        MemberInfo member = _binding.Type.GetMember(hostName, BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m is FieldInfo or PropertyInfo { CanRead: true })
            ?? throw new ArgumentException($"{_binding.Type} has no public instance field or property '{hostName}'.", nameof(hostName));
        _binding.Fields.Add((luaName, member));
        return this;
    }

    /// <summary>Value types: binds the declared arithmetic, comparison and equality operators as metamethods.</summary>
    public LuaTypeBuilder Operators()
    {
        _owner.EnsureOpen();
        foreach (MethodInfo method in _binding.Type.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (method.IsSpecialName && MetamethodFor(method.Name) is { } metamethod)
            {
                if (!_binding.Operators.TryGetValue(metamethod, out MethodGroup? group))
                {
                    group = new MethodGroup(Display(metamethod), takesSelf: false, ignoresExtraArguments: metamethod == "__unm");
                    _binding.Operators[metamethod] = group;
                }
                group.Add(Overload.ForMethod(method));
            }
        }
        return this;
    }

    private static string? MetamethodFor(string operatorName) => operatorName switch
    {
        "op_Addition" => "__add",
        "op_Subtraction" => "__sub",
        "op_Multiply" => "__mul",
        "op_Division" => "__div",
        "op_Modulus" => "__mod",
        "op_UnaryNegation" => "__unm",
        "op_Equality" => "__eq",
        "op_LessThan" => "__lt",
        "op_LessThanOrEqual" => "__le",
        _ => null,
    };

    private string Display(string luaName) => _binding.LuaPath + "." + luaName;

    private MethodGroup Group(string luaName, bool instance)
    {
        Dictionary<string, LuaMember> members = instance ? _binding.InstanceMembers : _binding.StaticMembers;
        if (members.TryGetValue(luaName, out LuaMember? existing))
        {
            return existing as MethodGroup
                ?? throw new ArgumentException($"'{luaName}' of {_binding.LuaPath} is already bound as a non-method.");
        }
        var group = new MethodGroup(Display(luaName), instance);
        members[luaName] = group;
        return group;
    }

    private void Put(string luaName, LuaMember member, bool isStatic)
    {
        Dictionary<string, LuaMember> members = isStatic ? _binding.StaticMembers : _binding.InstanceMembers;
        if (members.TryGetValue(luaName, out LuaMember? existing) && existing is MethodGroup)
        {
            throw new ArgumentException($"'{luaName}' of {_binding.LuaPath} is already bound as a method.");
        }
        members[luaName] = member;
    }
}
