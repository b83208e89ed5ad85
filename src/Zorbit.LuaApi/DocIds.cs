/*
 * Builds the documentation identifier of a reflected type or member from a kind letter, the
 * owner's full name, the member's name and its parameter types. A member is first traced back to
 * its generic definition, so its signature shows type parameters and not the arguments of one
 * construction. Parameter types are then spelled recursively, because arrays, by-ref types and
 * generic arguments wrap further types. No state is kept between calls.
 */
using System.Reflection;
using System.Text;

namespace Zorbit.LuaApiWriter;

/// <summary>The identifiers the C# compiler gives members in XML documentation files ("M:Ns.Type.Name(System.Int32)").</summary>
internal static class DocIds
{
    public static string Of(Type type) => "T:" + TypeName(Definition(type));

    public static string? Of(MemberInfo member)
    {
        if (member is Type type)
        {
            return Of(type);
        }
        member = Definition(member);
        string owner = TypeName(member.DeclaringType!);
        // A generic method's arity follows its name, so Map<T>(T) on N.C gives
        // "M:N.C.Map``1(``0)". Properties get a parameter list only as indexers, and member kinds
        // without a case give null.
        return member switch
        {
            ConstructorInfo constructor => $"M:{owner}.#ctor{Parameters(constructor)}",
            MethodInfo method => $"M:{owner}.{method.Name}{(method.IsGenericMethodDefinition ? "``" + method.GetGenericArguments().Length : "")}{Parameters(method)}",
            PropertyInfo property => $"P:{owner}.{property.Name}{Parameters(property.GetIndexParameters())}",
            FieldInfo field => $"F:{owner}.{field.Name}",
            EventInfo @event => $"E:{owner}.{@event.Name}",
            _ => null,
        };
    }

    // Members of a constructed generic type are documented on its definition (UIEvent`1, not UIEvent<string>).
    static MemberInfo Definition(MemberInfo member)
    {
        if (member.DeclaringType is not { IsConstructedGenericType: true } declaring)
        {
            return member;
        }
        // Overloads share a name, so the counterpart is found by metadata token, which is unique
        // only within one module. Invoke(float) on UIEvent<float> thus becomes Invoke(T), whose
        // parameter is written "`0".
        return declaring.GetGenericTypeDefinition()
            .GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .First(m => m.MetadataToken == member.MetadataToken && m.Module == member.Module);
    }

    static Type Definition(Type type) => type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type;

    static string Parameters(MethodBase method) => Parameters(method.GetParameters());

    static string Parameters(ParameterInfo[] parameters) =>
        parameters.Length == 0 ? "" : "(" + string.Join(",", parameters.Select(p => Parameter(p.ParameterType))) + ")";

    static string Parameter(Type type)
    {
        if (type.IsGenericParameter)
        {
            return (type.DeclaringMethod is null ? "`" : "``") + type.GenericParameterPosition;
        }
        if (type.IsByRef)
        {
            // Parameters declared ref, out or in all arrive as by-ref types, so each ends in "@".
            return Parameter(type.GetElementType()!) + "@";
        }
        if (type.IsArray)
        {
            return Parameter(type.GetElementType()!) + "[]";
        }
        if (type.IsPointer)
        {
            return Parameter(type.GetElementType()!) + "*";
        }
        if (!type.IsGenericType)
        {
            return TypeName(type);
        }
        // Braced arguments replace the arity suffix: Dictionary<string, int> drops "`2" and ends
        // in "Dictionary{System.String,System.Int32}".
        var name = new StringBuilder(TypeName(type.GetGenericTypeDefinition()));
        int tick = name.ToString().LastIndexOf('`');
        if (tick >= 0)
        {
            name.Length = tick;
        }
        return name + "{" + string.Join(",", type.GetGenericArguments().Select(Parameter)) + "}";
    }

    /// <summary>
    /// Reflection separates nested types with '+', the identifiers with '.'. Callers pass generic
    /// definitions, since a constructed type's FullName would also carry its arguments.
    /// </summary>
    static string TypeName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');
}
