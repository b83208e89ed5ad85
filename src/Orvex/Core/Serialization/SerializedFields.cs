using System.Collections.Concurrent;
using System.Reflection;

namespace Orvex;

/// <summary>
/// The serialised-field model, one cached list per class: the fields that copies, templates and scenes
/// carry. A field is serialised when it is an instance field that is public or marked
/// <see cref="SerializeFieldAttribute"/>, is not read-only nor marked <see cref="NonSerializedAttribute"/>,
/// and its type is serialisable: a number, boolean, character, text or enumeration; a struct (copied as
/// is when it holds no references, field by field when it does and is [Serializable]); an engine object
/// reference; a [Serializable] class outside the system library with a parameterless constructor; or a
/// one-dimensional array or <see cref="List{T}"/> of those. Fields are listed base class first, in
/// declaration order.
/// </summary>
public static class SerializedFields
{
    static readonly ConcurrentDictionary<Type, IReadOnlyList<SerializedField>> s_cache = new();
    static readonly ConcurrentDictionary<Type, bool> s_holdsReferences = new();

    /// <summary>The serialised fields of <paramref name="type"/>.</summary>
    public static IReadOnlyList<SerializedField> Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return s_cache.GetOrAdd(type, Build);
    }

    /// <summary>How a value of <paramref name="type"/> is stored, or null when such values are not serialised.</summary>
    public static SerializedFieldKind? KindOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && ElementKindOf(type.GetElementType()!) is not null ? SerializedFieldKind.Array : null;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ElementKindOf(type.GetGenericArguments()[0]) is not null ? SerializedFieldKind.List : null;
        }
        return ElementKindOf(type);
    }

    static SerializedFieldKind? ElementKindOf(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
        {
            return SerializedFieldKind.Value;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return SerializedFieldKind.Reference;
        }
        if (type.IsPointer || type.IsByRefLike || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type))
        {
            return null;
        }
        if (type.IsValueType)
        {
            if (!HoldsReferences(type))
            {
                return SerializedFieldKind.Value;
            }
            return IsMarkedSerializable(type) ? SerializedFieldKind.Nested : null;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return null;
        }
        bool plainClass = type.IsClass && !type.IsAbstract && IsMarkedSerializable(type) && type.Assembly != typeof(object).Assembly
            && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
        return plainClass ? SerializedFieldKind.Nested : null;
    }

    static IReadOnlyList<SerializedField> Build(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Push(t);
        }
        var fields = new List<SerializedField>();
        foreach (Type declaring in chain)
        {
            foreach (FieldInfo field in declaring.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    continue;
                }
                if (!field.IsPublic && field.GetCustomAttribute<SerializeFieldAttribute>() is null)
                {
                    continue;
                }
                SerializedFieldKind? kind = KindOf(field.FieldType);
                if (kind is null)
                {
                    continue;
                }
                Type? elementType = kind switch
                {
                    SerializedFieldKind.Array => field.FieldType.GetElementType(),
                    SerializedFieldKind.List => field.FieldType.GetGenericArguments()[0],
                    _ => null,
                };
                SerializedFieldKind elementKind = elementType is null ? kind.Value : ElementKindOf(elementType)!.Value;
                fields.Add(new SerializedField(field, kind.Value, elementType, elementKind));
            }
        }
        return fields.AsReadOnly();
    }

    static bool IsMarkedSerializable(Type type) => type.IsDefined(typeof(SerializableAttribute), false);

    static bool HoldsReferences(Type valueType) => s_holdsReferences.GetOrAdd(valueType, static t =>
    {
        foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type fieldType = field.FieldType;
            if (!fieldType.IsValueType || (fieldType != t && !fieldType.IsPrimitive && !fieldType.IsEnum && HoldsReferences(fieldType)))
            {
                return true;
            }
        }
        return false;
    });
}
