namespace Orvex;

/// <summary>How a serialised field's value is stored and copied.</summary>
public enum SerializedFieldKind
{
    /// <summary>A number, boolean, character, text, enumeration or a struct without references: copied as is.</summary>
    Value,

    /// <summary>A reference to an engine object: remapped to the copy when it points inside a copied tree.</summary>
    Reference,

    /// <summary>An instance of a [Serializable] class or struct holding references: stored field by field.</summary>
    Nested,

    /// <summary>A one-dimensional array of one of the other kinds.</summary>
    Array,

    /// <summary>A <see cref="List{T}"/> of one of the other kinds.</summary>
    List,
}
