/*
 * Picks and caches the marshaller for a host type. For looks in the dictionary and, on a miss,
 * lets Create test the type against an ordered list of cases, with forbidden types refused first.
 * Array and delegate types come back to For for their element, parameter and result types, so a
 * signature is checked through all its levels. A refused type raises NotSupportedException.
 */
using System.Reflection;
using Orvex.Lua.Binding;

namespace Orvex.Lua.Marshalling;

/// <summary>
/// The marshaller for each host type a binding set uses. Types that would hand scripts reflection, raw memory
/// or the runtime itself are refused here, so no bound member can carry them.
/// </summary>
internal sealed class MarshallerSet
{
    /// <summary>
    /// Create calls For again on the same thread while this lock is held; that works because a
    /// monitor can be re-entered by its owner.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<Type, LuaMarshaller> _marshallers = new();
    private readonly LuaBindings _bindings;

    public MarshallerSet(LuaBindings bindings)
    {
        _bindings = bindings;
    }

    /// <summary>
    /// Delegate and MulticastDelegate are refused as exact types, so concrete delegate types still
    /// pass. The namespace tests are prefix tests and also cover nested namespaces such as
    /// System.Reflection.Emit.
    /// </summary>
    public static bool IsForbidden(Type type) =>
        typeof(MemberInfo).IsAssignableFrom(type) ||
        typeof(Assembly).IsAssignableFrom(type) ||
        typeof(Module).IsAssignableFrom(type) ||
        typeof(ParameterInfo).IsAssignableFrom(type) ||
        type == typeof(AppDomain) ||
        type == typeof(Delegate) || type == typeof(MulticastDelegate) ||
        type.IsPointer || type.IsByRefLike || type == typeof(nint) || type == typeof(nuint) ||
        (type.Namespace is { } ns && (ns.StartsWith("System.Reflection", StringComparison.Ordinal) ||
                                      ns.StartsWith("System.Runtime.InteropServices", StringComparison.Ordinal) ||
                                      ns.StartsWith("System.Runtime.Loader", StringComparison.Ordinal)));

    public LuaMarshaller For(Type type)
    {
        lock (_gate)
        {
            if (_marshallers.TryGetValue(type, out LuaMarshaller? known))
            {
                return known;
            }
            LuaMarshaller made = Create(type);
            // Stored after Create has returned, so a type that was refused leaves no entry and is
            // examined again next time.
            _marshallers[type] = made;
            return made;
        }
    }

    private LuaMarshaller Create(Type type)
    {
        if (IsForbidden(type))
        {
            throw new NotSupportedException($"{type} cannot cross into Lua: scripts get no reflection, pointers or runtime services.");
        }
        if (type == typeof(object))
        {
            return new DynamicMarshaller();
        }
        if (type == typeof(LuaTable) || type == typeof(LuaFunction))
        {
            return new HandleMarshaller(type);
        }
        if (PrimitiveMarshaller.For(type) is { } primitive)
        {
            return primitive;
        }
        // Enums are value types too, so this test must come before the value type branch, which
        // would demand a binding for them.
        if (type.IsEnum)
        {
            return new EnumMarshaller(type);
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return new DelegateMarshaller(type, this);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            // A jagged array resolves from the outside in: int[][] asks for int[], which asks for
            // int.
            return new ArrayMarshaller(type, For(type.GetElementType()!));
        }
        if (type.IsValueType)
        {
            TypeBinding? binding = _bindings.Find(type);
            // The pattern also matches null, so an unbound type and one bound as another kind are
            // both refused.
            if (binding is not { Kind: TypeBindingKind.Value })
            {
                throw new NotSupportedException($"value type {type} is not bound; bind it with LuaBindings.Value.");
            }
            return new ValueTypeMarshaller(binding, this);
        }
        // Matches the interface itself; a class that implements it gets an ObjectMarshaller.
        if (type == typeof(System.Collections.IEnumerator))
        {
            return new RoutineMarshaller();
        }
        return new ObjectMarshaller(type, _bindings.Find(type)?.LuaPath ?? type.Name);
    }
}
