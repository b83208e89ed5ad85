/*
 * Turns a binding set into plain descriptive records by walking its types and members through
 * reflection. Read drives it: ReadType describes one type, passing members to Member or Method,
 * and extension-only groups to AddExtension, while Signature lists the arguments and results of
 * one overload. Type names come from Named, which adds the nullable mark to what Plain returns.
 * Methods found to fit every host object are gathered in a shared dictionary while the types are
 * read, so that dictionary is complete only after the last type.
 */
using System.Collections;
using System.Reflection;
using Orvex.Lua.Binding;

namespace Orvex.Lua;

/// <summary>Reads a completed binding set into its <see cref="LuaApi"/>, naming every type the way the marshallers carry it.</summary>
internal sealed class LuaApiReader
{
    // The operator metamethods a value type's bindings make; the description's own __tostring is not one.
    private static readonly HashSet<string> Operators = new(StringComparer.Ordinal)
    {
        "__add", "__sub", "__mul", "__div", "__mod", "__unm", "__eq", "__lt", "__le",
    };

    private readonly LuaBindings _bindings;
    /// <summary>
    /// The context caches the annotations it has looked up and is not thread safe, so one is kept
    /// for each reader.
    /// </summary>
    private readonly NullabilityInfoContext _nullability = new();
    /// <summary>
    /// Filled by AddExtension as a side effect of ReadType, keyed by Lua name.
    /// </summary>
    private readonly Dictionary<string, LuaApiMember> _objectMethods = new(StringComparer.Ordinal);

    public LuaApiReader(LuaBindings bindings)
    {
        _bindings = bindings;
    }

    public LuaApi Read()
    {
        _bindings.Freeze();
        // ToArray forces ReadType to run here for every type. A lazy sequence would leave
        // _objectMethods empty when the result is built below.
        LuaApiType[] types = _bindings.Types
            .OrderBy(t => t.LuaPath, StringComparer.Ordinal)
            .Select(ReadType)
            .ToArray();
        LuaApiMember[] strings = _bindings.StringExtensions
            .OrderBy(e => e.Key, StringComparer.Ordinal)
            .Select(e => Method(e.Key, e.Value, isStatic: false))
            .ToArray();
        return new LuaApi(types, strings, _objectMethods.Values.OrderBy(m => m.Name, StringComparer.Ordinal).ToArray());
    }

    private LuaApiType ReadType(TypeBinding binding)
    {
        if (binding.Kind == TypeBindingKind.Enum)
        {
            // GetRawConstantValue gives the underlying number without creating an enum instance.
            // Convert.ToInt64 throws OverflowException for a ulong constant above long.MaxValue.
            LuaApiEnumValue[] values = binding.Type.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Select(f => new LuaApiEnumValue(f.Name, Convert.ToInt64(f.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture), f))
                .ToArray();
            return new LuaApiType(binding.LuaPath, binding.Type, LuaApiTypeKind.Enum, null, [], values);
        }
        var members = new List<LuaApiMember>();
        foreach ((string luaName, MemberInfo member) in binding.Fields)
        {
            // Fields holds either fields or properties; any other member kind would fail the cast.
            Type type = member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;
            members.Add(new LuaApiMember(luaName, LuaApiMemberKind.Field, false, [], Named(type, Nullability(member)), true, member));
        }
        foreach ((string name, LuaMember member) in binding.StaticMembers.OrderBy(m => m.Key, StringComparer.Ordinal))
        {
            members.Add(Member(name, member, isStatic: true));
        }
        foreach ((string name, LuaMember member) in binding.InstanceMembers.OrderBy(m => m.Key, StringComparer.Ordinal))
        {
            // The count check matters because All is true for an empty list: a group without
            // usable overloads goes to Member and becomes a method with no signatures. A group
            // mixing extensions with other overloads also goes there and is described whole on
            // this type.
            if (member is MethodGroup { Usable.Count: > 0 } group && group.Usable.All(o => o.IsExtension))
            {
                AddExtension(binding, name, group, members);
            }
            else
            {
                members.Add(Member(name, member, isStatic: false));
            }
        }
        foreach ((string metamethod, MethodGroup group) in binding.Operators.Where(o => Operators.Contains(o.Key)).OrderBy(o => o.Key, StringComparer.Ordinal))
        {
            // Method always yields the Method kind, so the copy replaces it.
            members.Add(Method(metamethod, group, isStatic: true) with { Kind = LuaApiMemberKind.Operator });
        }
        LuaApiTypeKind kind = binding.Kind == TypeBindingKind.Value ? LuaApiTypeKind.Value : LuaApiTypeKind.Class;
        return new LuaApiType(binding.LuaPath, binding.Type, kind, binding.Base?.LuaPath, members, []);
    }

    // Extension methods land on every bound type their first parameter accepts. Each is described once: on the
    // bound type nearest to that parameter's type, or, when no bound type is (an object parameter), as a method
    // of every host object.
    private void AddExtension(TypeBinding binding, string name, MethodGroup group, List<LuaApiMember> members)
    {
        // Overloads whose home is another bound type are left out here. For an extension over a
        // bound base, a derived type that also carries it adds nothing.
        LuaApiSignature[] own = group.Usable.Where(o => Home(o) == binding).Select(Signature).ToArray();
        if (own.Length > 0)
        {
            members.Add(new LuaApiMember(name, LuaApiMemberKind.Method, false, own, null, false, null));
        }
        LuaApiSignature[] everywhere = group.Usable.Where(o => Home(o) is null).Select(Signature).ToArray();
        if (everywhere.Length > 0)
        {
            // The same extension turns up on many types. TryAdd keeps the description from the
            // first type in path order and ignores later ones of that name.
            _objectMethods.TryAdd(name, new LuaApiMember(name, LuaApiMemberKind.Method, false, everywhere, null, false, null));
        }
    }

    private TypeBinding? Home(Overload extension)
    {
        // An extension's receiver is its first declared parameter. An exact binding is preferred
        // to the nearest bound base, and null means that neither exists.
        Type receiver = extension.Source!.GetParameters()[0].ParameterType;
        return _bindings.Find(receiver) ?? _bindings.ForRuntimeType(receiver);
    }

    /// <summary>
    /// A further kind of LuaMember needs its own arm here, or describing a set that contains it
    /// throws. Event handler types are named without nullability, so they get no question mark.
    /// </summary>
    private LuaApiMember Member(string name, LuaMember member, bool isStatic) => member switch
    {
        MethodGroup group => Method(name, group, isStatic),
        PropertyMember property => new LuaApiMember(name, LuaApiMemberKind.Property, isStatic, [],
            Named(property.ValueType, Nullability(property.Source)), property.IsWritable, property.Source),
        EventMember @event => new LuaApiMember(name, LuaApiMemberKind.Event, isStatic, [],
            Named(@event.Event.EventHandlerType!, null), false, @event.Event),
        _ => throw new InvalidOperationException($"{member.GetType().Name} '{name}' has no description."),
    };

    private LuaApiMember Method(string name, MethodGroup group, bool isStatic) =>
        new(name, LuaApiMemberKind.Method, isStatic, group.Usable.Select(Signature).ToArray(), null, false, null);

    private LuaApiSignature Signature(Overload overload)
    {
        // A delegate's Invoke names its parameters arg1, arg2...; the method behind it has the real names.
        ParameterInfo[]? named = overload.Body?.GetParameters();
        // The body of an instance call has the receiver as its first parameter, which
        // overload.Parameters lacks. With a body (self, a, b) and two parameters, 3 - 1 = 2
        // matches, and index 0 reads a from position 1. If the counts differ, the overload's own
        // parameters are used instead.
        int skip = overload.TakesSelf && !overload.IsExtension && overload.Body is not null ? 1 : 0;
        if (named is not null && named.Length - skip != overload.Parameters.Count)
        {
            named = null;
        }
        var parameters = new List<LuaApiParameter>();
        var results = new List<string>();
        if (overload.ReturnType != typeof(void))
        {
            // A constructor is not a MethodInfo, so without a body it has no return parameter and
            // its result gets no nullable mark.
            ParameterInfo? returned = overload.Body?.ReturnParameter ?? (overload.Source as MethodInfo)?.ReturnParameter;
            results.Add(Named(overload.ReturnType, returned is null ? null : _nullability.Create(returned)));
        }
        for (int i = 0; i < overload.Parameters.Count; i++)
        {
            ParameterInfo parameter = named?[i + skip] ?? overload.Parameters[i];
            ParameterFill fill = overload.Fills[i];
            // The annotation on a params parameter describes the array, not a single argument, so
            // it is not applied.
            string type = Named(fill.Type, fill.Kind == ParameterKind.Params ? null : _nullability.Create(parameter));
            // This test and the next are independent, so one parameter can be a result, an
            // argument or both. A bool method with an out int gives the results boolean, integer.
            if (fill.Kind is ParameterKind.Ref or ParameterKind.Out)
            {
                results.Add(type);
            }
            if (fill.ReadsArgument)
            {
                // The fallback name counts host parameters, including those a script does not
                // pass.
                parameters.Add(new LuaApiParameter(parameter.Name ?? "arg" + (i + 1), type,
                    fill.Kind == ParameterKind.Optional, fill.Kind == ParameterKind.Params));
            }
        }
        return new LuaApiSignature(parameters, results, overload.Source, overload.IsExtension);
    }

    private NullabilityInfo? Nullability(MemberInfo member) => member switch
    {
        PropertyInfo property => _nullability.Create(property),
        FieldInfo field => _nullability.Create(field),
        _ => null,
    };

    /// <summary>The Lua language server's name for what a host type becomes in Lua.</summary>
    private string Named(Type type, NullabilityInfo? nullability)
    {
        if (type.IsByRef)
        {
            type = type.GetElementType()!;
        }
        string name = Plain(type);
        // "any" already admits nil, so it takes no mark.
        bool nullable = !type.IsValueType && nullability?.ReadState == NullabilityState.Nullable && name != "any";
        // Without the parentheses, the mark in "fun(): string?" would belong to the returned
        // string, not to the function.
        return nullable ? (name.StartsWith("fun(", StringComparison.Ordinal) ? "(" + name + ")?" : name + "?") : name;
    }

    private string Plain(Type type)
    {
        if (type == typeof(object))
        {
            return "any";
        }
        if (type == typeof(LuaTable) || type == typeof(IEnumerator))
        {
            return "table";
        }
        if (type == typeof(LuaFunction))
        {
            return "function";
        }
        // Enums must be tested before the type codes, because GetTypeCode reports an enum's
        // underlying integer type and the published path would be lost.
        if (type.IsEnum)
        {
            return _bindings.Find(type) is { } published ? published.LuaPath : "integer";
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return "boolean";
            case TypeCode.String:
                return "string";
            case TypeCode.Single or TypeCode.Double:
                return "number";
            case TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32
                or TypeCode.Int64 or TypeCode.UInt64:
                return "integer";
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            MethodInfo invoke = type.GetMethod("Invoke")!;
            // Parameters and results recurse through Plain, so nullability inside a delegate is
            // not shown. Func<string, int> becomes "fun(arg: string): integer".
            string parameters = string.Join(", ", invoke.GetParameters().Select((p, i) => $"{p.Name ?? "arg" + (i + 1)}: {Plain(p.ParameterType)}"));
            return invoke.ReturnType == typeof(void) ? $"fun({parameters})" : $"fun({parameters}): {Plain(invoke.ReturnType)}";
        }
        if (type.IsArray)
        {
            string element = Plain(type.GetElementType()!);
            // As with the nullable mark, bare brackets after a function type would attach to its
            // result. Nested arrays simply repeat them: int[][] gives "integer[][]".
            return element.StartsWith("fun(", StringComparison.Ordinal) ? $"({element})[]" : element + "[]";
        }
        if (type.IsValueType)
        {
            return _bindings.Find(type)?.LuaPath ?? "table";
        }
        // An object of an unbound class crosses as its nearest bound base, or as an opaque host object.
        return _bindings.ForRuntimeType(type)?.LuaPath ?? "any";
    }
}
