namespace Orvex;

/// <summary>The first byte of every stored value: what follows it.</summary>
internal enum ValueTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    /// <summary>A signed whole number, zig-zag variable-length.</summary>
    Int = 3,
    /// <summary>An unsigned whole number (also characters), variable-length.</summary>
    UInt = 4,
    Single = 5,
    Double = 6,
    /// <summary>A decimal as its four 32-bit parts.</summary>
    Decimal = 7,
    String = 8,
    /// <summary>A struct or serialisable class: a count, then (field name, value) pairs.</summary>
    Record = 9,
    /// <summary>An array or list: a count, then the values.</summary>
    Sequence = 10,
    /// <summary>A byte array: a compression byte (0 none, 1 zlib), the length, the stored length when compressed, the bytes.</summary>
    Bytes = 11,
    /// <summary>A float array stored like <see cref="Bytes"/> over its little-endian bytes.</summary>
    Floats = 12,
    /// <summary>A scene object or component of the same template or scene, by its number in the tree.</summary>
    TreeRef = 13,
    /// <summary>An object embedded in the same entry, by its number.</summary>
    LocalRef = 14,
    /// <summary>An asset of this or another bundle (see <see cref="AssetRef"/>).</summary>
    AssetRef = 15,
    /// <summary>A built-in shader, by name.</summary>
    ShaderName = 16,
}
