using System.Reflection;

namespace Orvex;

/// <summary>One serialised field of a class: its name, its type and how its value is stored.</summary>
public sealed class SerializedField
{
    internal SerializedField(FieldInfo field, SerializedFieldKind kind, Type? elementType, SerializedFieldKind elementKind)
    {
        Field = field;
        Kind = kind;
        ElementType = elementType;
        ElementKind = elementKind;
    }

    /// <summary>The field's name as declared; the key under which it is stored.</summary>
    public string Name => Field.Name;

    /// <summary>The field itself.</summary>
    public FieldInfo Field { get; }

    /// <summary>The declared type of the field.</summary>
    public Type FieldType => Field.FieldType;

    /// <summary>How the value is stored.</summary>
    public SerializedFieldKind Kind { get; }

    /// <summary>For arrays and lists, the element type; otherwise null.</summary>
    public Type? ElementType { get; }

    /// <summary>For arrays and lists, how one element is stored; otherwise the same as <see cref="Kind"/>.</summary>
    public SerializedFieldKind ElementKind { get; }

    /// <summary>Reads the field of <paramref name="target"/>.</summary>
    public object? GetValue(object target)
    {
        (target as IByteFieldViews)?.OwnField(Name);
        return Field.GetValue(target);
    }

    /// <summary>Writes the field of <paramref name="target"/>.</summary>
    public void SetValue(object target, object? value)
    {
        (target as IByteFieldViews)?.OwnField(Name);
        Field.SetValue(target, value);
    }

    /// <summary>Shows the declaring class, the name and the kind.</summary>
    public override string ToString() => $"{Field.DeclaringType?.Name}.{Name} ({Kind})";
}
