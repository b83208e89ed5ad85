namespace Orvex;

/// <summary>
/// The parsed payload of one bundle entry before any object exists: plain values that can be read on any
/// thread and are turned into objects on the frame thread by <see cref="EntryBuilder"/>.
/// </summary>
internal sealed record EntryRecord(ObjectRecord[] Objects, string? SceneName, NodeRecord[][] Trees);

/// <summary>One stored asset object: its class name, its name and its fields.</summary>
internal sealed record ObjectRecord(string TypeName, string Name, FieldRecord[] Fields);

/// <summary>One scene object of a stored tree; <see cref="Parent"/> is the number of its parent in the tree, -1 for the root.</summary>
internal sealed record NodeRecord(int Parent, string Name, bool Active, bool Static, int Layer, ComponentRecord[] Components);

/// <summary>One stored component: its class name and its fields.</summary>
internal sealed record ComponentRecord(string ClassName, FieldRecord[] Fields);

/// <summary>One stored field: its name and its value as read (see <see cref="ValueDecoder"/>).</summary>
internal readonly record struct FieldRecord(string Name, object? Value);

/// <summary>A stored struct or serialisable class, field by field.</summary>
internal sealed record RecordValue(FieldRecord[] Fields);

/// <summary>A stored array or list.</summary>
internal sealed record SequenceValue(object?[] Items);

/// <summary>A stored reference to a member of the same tree.</summary>
internal sealed record TreeRefValue(int Index);

/// <summary>A stored reference to an object stored in the same entry.</summary>
internal sealed record LocalRefValue(int Index);

/// <summary>A stored reference to a built-in shader.</summary>
internal sealed record ShaderNameValue(string Name);

/// <summary>A byte array stored uncompressed: a view of the bundle's own bytes, copied by the field that takes it unless that field can hold the view.</summary>
internal sealed record StoredBytesValue(ReadOnlyMemory<byte> Bytes);
