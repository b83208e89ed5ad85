/*
 * Decides how one host parameter gets its value when Lua calls, and carries what Overload needs to
 * emit that step. From sorts a parameter into a kind by testing by-reference, params and optional
 * in that order. Overload derives its argument limits from the kinds and compiles a different read
 * for each.
 */
using System.Reflection;
using Orvex.Lua.Marshalling;

namespace Orvex.Lua.Binding;

/// <summary>How one parameter of a bound method is filled from Lua.</summary>
internal sealed class ParameterFill
{
    private ParameterFill(ParameterKind kind, Type type, LuaMarshaller marshaller, object? defaultValue)
    {
        Kind = kind;
        Type = type;
        Marshaller = marshaller;
        DefaultValue = defaultValue;
    }

    public ParameterKind Kind { get; }

    /// <summary>The parameter's type; the element type for by-reference and params parameters.</summary>
    public Type Type { get; }

    public LuaMarshaller Marshaller { get; }

    /// <summary>
    /// Null unless the kind is Optional. It may be null there too, and Default then yields the zero
    /// value of a value type.
    /// </summary>
    public object? DefaultValue { get; }

    /// <summary>The default as an expression of the parameter's type.</summary>
    public System.Linq.Expressions.Expression Default =>
        DefaultValue is null && Type.IsValueType
            ? System.Linq.Expressions.Expression.Default(Type)
            : System.Linq.Expressions.Expression.Constant(DefaultValue, Type);

    /// <summary>Whether a Lua argument is consumed for this parameter.</summary>
    public bool ReadsArgument => Kind is not ParameterKind.Out;

    public static ParameterFill From(ParameterInfo parameter, bool isLast, MarshallerSet marshallers)
    {
        Type type = parameter.ParameterType;
        if (type.IsByRef)
        {
            Type element = type.GetElementType()!;
            // Anything by reference that is not marked out becomes Ref: Lua must pass a value and
            // gets the final one back as an extra result.
            return new(parameter.IsOut ? ParameterKind.Out : ParameterKind.Ref, element, marshallers.For(element), null);
        }
        // An array without the params attribute falls through and is read as one Lua argument.
        if (isLast && type.IsArray && parameter.IsDefined(typeof(ParamArrayAttribute)))
        {
            Type element = type.GetElementType()!;
            return new(ParameterKind.Params, element, marshallers.For(element), null);
        }
        if (parameter.HasDefaultValue || parameter.IsOptional)
        {
            object? value = parameter.HasDefaultValue ? parameter.DefaultValue : null;
            // These markers mean that no usable default is recorded, so null is stored in their
            // place.
            if (value is DBNull or Missing)
            {
                value = null;
            }
            Type plain = Nullable.GetUnderlyingType(type) ?? type;
            // An enum default can be recorded as its plain integer, which Expression.Constant
            // would reject for an enum type. Nullable is unwrapped first so that an optional enum?
            // is converted too.
            if (value is not null && plain.IsEnum)
            {
                value = Enum.ToObject(plain, value);
            }
            return new(ParameterKind.Optional, type, marshallers.For(type), value);
        }
        // A nullable type alone does not make a parameter optional; without a default, Lua must
        // pass something for it.
        return new(ParameterKind.Normal, type, marshallers.For(type), null);
    }
}

/// <summary>Parameter kinds Lua fills differently.</summary>
internal enum ParameterKind
{
    Normal,
    Optional,
    Params,
    Ref,
    Out,
}
