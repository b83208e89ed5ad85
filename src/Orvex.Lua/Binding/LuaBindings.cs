using System.Reflection;
using Orvex.Lua.Binding;
using Orvex.Lua.Marshalling;

namespace Orvex.Lua;

/// <summary>
/// The fixed set of host types and members that scripts can reach, declared in code before the environment
/// is created. Types appear in Lua under their path (<c>Zorbit.UI.UIModule</c>, or a plain global for types
/// without a namespace); static members are used with '.', instance members with ':'.
/// </summary>
/// <example>
/// <code>
/// var bindings = new LuaBindings();
/// bindings.Class(typeof(UIModule), "Zorbit.UI.UIModule").Members("Instance", "OpenWindow", "OnOpenEvent");
/// bindings.Value(typeof(Vector3), "Orvex.Vector3").Fields("x", "y", "z").Constructors().Operators();
/// bindings.Enum(typeof(LoaderMode));
/// bindings.Extensions(typeof(ZorbitExtensions), "SetWidth", "ToInt32");
/// bindings.BlackList("Orvex.SceneObject", "SendMessage", "System.String", "System.Object");
/// using var lua = new LuaEnvironment(bindings);
/// </code>
/// </example>
public sealed class LuaBindings
{
    private readonly List<TypeBinding> _types = [];
    private readonly Dictionary<Type, TypeBinding> _byType = new();
    private readonly List<(string Type, string Member, string[] Parameters)> _blackList = [];
    private readonly List<(Type Holder, string[] Names)> _extensions = [];
    private readonly Dictionary<Type, TypeBinding?> _forRuntimeType = new();
    private readonly object _gate = new();
    private bool _frozen;

    /// <summary>Creates an empty binding set.</summary>
    public LuaBindings()
    {
        Marshallers = new MarshallerSet(this);
    }

    internal MarshallerSet Marshallers { get; }

    internal IReadOnlyList<TypeBinding> Types => _types;

    internal Dictionary<string, MethodGroup> StringExtensions { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Binds a class, interface or static class. <paramref name="luaPath"/> defaults to the type's
    /// namespace-qualified name. Binding a type again returns the same builder.
    /// </summary>
    public LuaTypeBuilder Class(Type type, string? luaPath = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsValueType)
        {
            throw new ArgumentException($"{type} is a value type; bind it with Value.", nameof(type));
        }
        return new LuaTypeBuilder(Add(type, luaPath, TypeBindingKind.Class), this);
    }

    /// <summary>Binds a struct that crosses by value, as a Lua table of its fields.</summary>
    public LuaTypeBuilder Value(Type type, string? luaPath = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsValueType || type.IsEnum || type.IsPrimitive)
        {
            throw new ArgumentException($"{type} is not a struct.", nameof(type));
        }
        return new LuaTypeBuilder(Add(type, luaPath, TypeBindingKind.Value), this);
    }

    /// <summary>Publishes an enum's names as a Lua table of numbers. Enum parameters and results are numbers either way.</summary>
    public void Enum(Type enumType, string? luaPath = null)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        if (!enumType.IsEnum)
        {
            throw new ArgumentException($"{enumType} is not an enum.", nameof(enumType));
        }
        Add(enumType, luaPath, TypeBindingKind.Enum);
    }

    /// <summary>
    /// Binds static methods of <paramref name="holder"/> as methods of the type of their first parameter, so
    /// scripts call <c>value:Name(...)</c>. They are added to every bound type that parameter accepts; a first
    /// parameter of type <see cref="string"/> makes them string methods (<c>("12"):ToInt32()</c>).
    /// </summary>
    public void Extensions(Type holder, params string[] methodNames)
    {
        ArgumentNullException.ThrowIfNull(holder);
        EnsureOpen();
        foreach (string name in methodNames)
        {
            if (!holder.GetMethods(BindingFlags.Public | BindingFlags.Static).Any(m => m.Name == name && m.GetParameters().Length > 0))
            {
                throw new ArgumentException($"{holder} has no public static method '{name}' with a parameter.", nameof(methodNames));
            }
        }
        _extensions.Add((holder, methodNames));
    }

    /// <summary>
    /// Removes a member from the bindings: the namespace-qualified type name, the member name and, to remove
    /// one overload only, the namespace-qualified names of its parameter types in order.
    /// </summary>
    public void BlackList(string typeName, string memberName, params string[] parameterTypeNames)
    {
        EnsureOpen();
        _blackList.Add((typeName, memberName, parameterTypeNames));
    }

    internal void EnsureOpen()
    {
        if (_frozen)
        {
            throw new InvalidOperationException("These bindings are already in use by a Lua environment and can no longer change.");
        }
    }

    internal TypeBinding? Find(Type type) => _byType.GetValueOrDefault(type);

    /// <summary>The binding that serves objects of a runtime type: its own, else the nearest bound base class or interface.</summary>
    internal TypeBinding? ForRuntimeType(Type type)
    {
        lock (_gate)
        {
            if (_forRuntimeType.TryGetValue(type, out TypeBinding? known))
            {
                return known;
            }
            TypeBinding? found = null;
            for (Type? t = type; t is not null && found is null; t = t.BaseType)
            {
                found = Find(t) is { Kind: TypeBindingKind.Class } b ? b : null;
            }
            found ??= type.GetInterfaces().Select(Find).FirstOrDefault(b => b is { Kind: TypeBindingKind.Class });
            _forRuntimeType[type] = found;
            return found;
        }
    }

    /// <summary>Completes the set: inheritance, extensions, the black list, and a check of every member's types.</summary>
    internal void Freeze()
    {
        lock (_gate)
        {
            if (_frozen)
            {
                return;
            }
            _frozen = true;
            foreach (TypeBinding binding in _types.Where(b => b.Kind == TypeBindingKind.Class))
            {
                for (Type? t = binding.Type.BaseType; t is not null && binding.Base is null; t = t.BaseType)
                {
                    binding.Base = Find(t) is { Kind: TypeBindingKind.Class } b ? b : null;
                }
            }
            ApplyExtensions();
            ApplyBlackList();
            foreach (LuaMember member in _types.SelectMany(t => t.Members()).Concat(StringExtensions.Values))
            {
                member.Prepare(this);
            }
            foreach (TypeBinding binding in _types.Where(b => b.Kind == TypeBindingKind.Value))
            {
                Marshallers.For(binding.Type);
            }
        }
    }

    private TypeBinding Add(Type type, string? luaPath, TypeBindingKind kind)
    {
        EnsureOpen();
        if (_byType.TryGetValue(type, out TypeBinding? existing))
        {
            return existing;
        }
        string path = luaPath ?? (type.FullName ?? type.Name).Replace('+', '.');
        var binding = new TypeBinding(type, path, _types.Count, kind);
        _types.Add(binding);
        _byType[type] = binding;
        return binding;
    }

    private void ApplyExtensions()
    {
        foreach ((Type holder, string[] names) in _extensions)
        {
            foreach (MethodInfo method in holder.GetMethods(BindingFlags.Public | BindingFlags.Static)
                         .Where(m => names.Contains(m.Name) && m.GetParameters().Length > 0 && !m.IsGenericMethodDefinition))
            {
                Type first = method.GetParameters()[0].ParameterType;
                if (first == typeof(string))
                {
                    if (!StringExtensions.TryGetValue(method.Name, out MethodGroup? strings))
                    {
                        strings = new MethodGroup("string." + method.Name, takesSelf: false);
                        StringExtensions[method.Name] = strings;
                    }
                    strings.Add(Overload.ForMethod(method));
                    continue;
                }
                Overload overload = Overload.ForMethod(method, asExtension: true);
                foreach (TypeBinding binding in _types.Where(b => b.Kind != TypeBindingKind.Enum && first.IsAssignableFrom(b.Type)))
                {
                    if (!binding.InstanceMembers.TryGetValue(method.Name, out LuaMember? member))
                    {
                        member = new MethodGroup(binding.LuaPath + "." + method.Name, takesSelf: true);
                        binding.InstanceMembers[method.Name] = member;
                    }
                    (member as MethodGroup ?? throw new InvalidOperationException(
                        $"Extension '{method.Name}' clashes with a non-method member of {binding.LuaPath}.")).Add(overload);
                }
            }
        }
    }

    private void ApplyBlackList()
    {
        foreach ((string typeName, string memberName, string[] parameters) in _blackList)
        {
            foreach (TypeBinding binding in _types.Where(b => b.Type.FullName == typeName || b.LuaPath == typeName))
            {
                foreach (Dictionary<string, LuaMember> members in new[] { binding.InstanceMembers, binding.StaticMembers })
                {
                    if (!members.TryGetValue(memberName, out LuaMember? member))
                    {
                        continue;
                    }
                    if (parameters.Length == 0 || member is not MethodGroup group)
                    {
                        members.Remove(memberName);
                        continue;
                    }
                    group.RemoveWhere(o => o.ParameterTypes.Select(t => t.FullName).SequenceEqual(parameters));
                    if (group.Overloads.Count == 0)
                    {
                        members.Remove(memberName);
                    }
                }
            }
        }
    }
}
