/*
 * Turns the payload of one bundle entry into an EntryRecord in a single forward pass. ReadEntry
 * makes a decoder for one entry, and Read takes the embedded objects, then what the entry's kind
 * adds, then checks that nothing is left over. Objects and tree components both go through
 * ReadFields to ReadValue, which calls back into the field readers or itself for nested values.
 * The methods share one reader, so they must be called in stored order, and a value nobody wants
 * must still consume exactly its own bytes.
 */
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Orvex;

/// <summary>
/// Reads payloads into <see cref="EntryRecord"/>s. Numbers come back as long, ulong, float, double or
/// decimal; texts as string; float arrays and deflated byte arrays as arrays, byte arrays stored as they are as
/// <see cref="StoredBytesValue"/> views of the file; records, sequences and references as the
/// record types of <see cref="EntryRecord"/>. Any fault raises <see cref="BundleFormatException"/>.
/// Stored fields that the object's or component's class does not have are checked and skipped, not read in:
/// their deflated arrays are never inflated. What the arrays of one file inflate into is bounded by its
/// <see cref="InflationBudget"/>.
/// </summary>
internal sealed class ValueDecoder
{
    /// <summary>A deflated array can be at most this many times its stored size (zlib's own limit is about 1032).</summary>
    const long MaxInflateRatio = 1100;

    /// <summary>
    /// Differs from null in ReadFields: null keeps all fields, while this empty set matches no
    /// name, so all fields are skipped.
    /// </summary>
    static readonly IReadOnlyDictionary<string, SerializedField> s_noFields = new Dictionary<string, SerializedField>();

    readonly PayloadReader _r;
    readonly BundleFile _file;
    readonly BundleEntry _entry;
    /// <summary>
    /// Running total of the claimed lengths of the kept deflated arrays in this entry; ReadBlob
    /// raises it before it allocates.
    /// </summary>
    long _inflated;

    ValueDecoder(BundleFile file, BundleEntry entry)
    {
        _file = file;
        _entry = entry;
        _r = new PayloadReader(file.Data, entry.Offset, entry.Length, $"the asset '{entry.Name}'");
    }

    public static EntryRecord ReadEntry(BundleFile file, BundleEntry entry) => new ValueDecoder(file, entry).Read();

    EntryRecord Read()
    {
        // The smallest object takes three bytes: the lengths of two empty texts and a field count
        // of zero.
        var objects = new ObjectRecord[_r.ReadCount(minimumSize: 3)];
        for (int i = 0; i < objects.Length; i++)
        {
            string typeName = _r.ReadString();
            string name = _r.ReadString();
            // A type name that does not resolve passes null, so all its fields are kept; a
            // resolved type keeps only the fields that FieldsOf lists.
            objects[i] = new ObjectRecord(typeName, name, ReadFields(0, AssetTypes.Resolve(typeName, out _) is { } type ? ValueConverter.FieldsOf(type) : null));
        }
        string? sceneName = null;
        NodeRecord[][] trees;
        switch (_entry.Kind)
        {
            // A template stores its single tree directly, with no tree count in front as a scene
            // has.
            case EntryKind.Template:
                trees = [ReadTree()];
                break;
            case EntryKind.Scene:
                sceneName = _r.ReadString();
                if (sceneName.Length == 0)
                {
                    throw _r.Fail("the scene has no name");
                }
                trees = new NodeRecord[_r.ReadCount()][];
                for (int i = 0; i < trees.Length; i++)
                {
                    trees[i] = ReadTree();
                }
                break;
            // Other kinds have no tree, so an object is required here; a template or scene may
            // embed none.
            default:
                if (objects.Length == 0)
                {
                    throw _r.Fail("it holds no object");
                }
                trees = [];
                break;
        }
        // Leftover bytes mean that the payload and this reading of it disagree, so the entry is
        // refused even though each value parsed.
        if (!_r.AtEnd)
        {
            throw _r.Fail($"{_r.Remaining} bytes follow its end");
        }
        return new EntryRecord(objects, sceneName, trees);
    }

    NodeRecord[] ReadTree()
    {
        // Five bytes at least per node: parent, name length, flags, layer and component count.
        var nodes = new NodeRecord[_r.ReadCount(minimumSize: 5)];
        if (nodes.Length == 0)
        {
            throw _r.Fail("a tree has no root");
        }
        // Without a current engine there is no registry to ask, so known is null below and all
        // component fields are kept.
        Engine? engine = Engine.Current;
        for (int i = 0; i < nodes.Length; i++)
        {
            // Parents are stored one higher, so that 0 can mean none: a stored 0 gives -1, a
            // stored 2 gives node 1.
            int parent = _r.ReadIndex() - 1;
            // Node 0 is the only root, and later nodes must name an earlier one, which rules out
            // cycles and lets a tree be built in one pass. Node 2 may store 1 or 2; a stored 3
            // would make it its own parent and fails.
            if (i == 0 ? parent != -1 : parent < 0 || parent >= i)
            {
                throw _r.Fail($"object {i} of a tree names {parent} as its parent");
            }
            string name = _r.ReadString();
            byte flags = _r.ReadByte();
            int layer = _r.ReadIndex();
            var components = new ComponentRecord[_r.ReadCount(minimumSize: 2)];
            for (int c = 0; c < components.Length; c++)
            {
                string className = _r.ReadString();
                // A class that is not registered is left out when the tree is built: none of its fields is needed.
                IReadOnlyDictionary<string, SerializedField>? known = engine is null
                    ? null
                    : engine.Types.FindComponent(className) is { } type ? ValueConverter.FieldsOf(type) : s_noFields;
                components[c] = new ComponentRecord(className, ReadFields(0, known));
            }
            // Only the two lowest flag bits are looked at: 3 sets both, and higher bits are
            // ignored.
            nodes[i] = new NodeRecord(parent, name, (flags & 1) != 0, (flags & 2) != 0, layer, components);
        }
        return nodes;
    }

    /// <summary>Reads stored fields; with <paramref name="known"/> given, only those it names are kept, the others checked and skipped.</summary>
    FieldRecord[] ReadFields(int depth, IReadOnlyDictionary<string, SerializedField>? known = null)
    {
        // Tested before anything is read at this level; a depth equal to MaxDepth is still
        // accepted.
        if (depth > ValueEncoder.MaxDepth)
        {
            throw _r.Fail($"values are nested more than {ValueEncoder.MaxDepth} levels deep");
        }
        // A field takes at least two bytes: the length of its name and the tag of its value.
        int count = _r.ReadCount(minimumSize: 2);
        var fields = new List<FieldRecord>(count);
        for (int i = 0; i < count; i++)
        {
            string name = _r.ReadString();
            if (known is null || known.ContainsKey(name))
            {
                fields.Add(new FieldRecord(name, ReadValue(depth, keep: true)));
            }
            else
            {
                // The result is dropped, but the call is needed to move the reader to the next
                // field's name.
                ReadValue(depth, keep: false);
            }
        }
        return fields.ToArray();
    }

    /// <summary>Reads one value; when it is not <paramref name="keep"/>, it is checked and skipped without building it (null).</summary>
    object? ReadValue(int depth, bool keep)
    {
        // The cast accepts any byte; one without a matching member ends in the default case.
        var tag = (ValueTag)_r.ReadByte();
        switch (tag)
        {
            case ValueTag.Null:
                // A stored null and a skipped value both come back as null, so callers must go by
                // keep and not by the result.
                return null;
            case ValueTag.False:
                return keep ? false : null;
            case ValueTag.True:
                return keep ? true : null;
            case ValueTag.Int:
                {
                    long value = _r.ReadVarInt();
                    return keep ? value : null;
                }
            case ValueTag.UInt:
                {
                    ulong value = _r.ReadVarUInt();
                    return keep ? value : null;
                }
            case ValueTag.Single:
                {
                    float value = _r.ReadSingle();
                    return keep ? value : null;
                }
            case ValueTag.Double:
                {
                    double value = _r.ReadDouble();
                    return keep ? value : null;
                }
            case ValueTag.Decimal:
                try
                {
                    // Built even when not kept, because the constructor is what rejects bad parts.
                    // The four reads run left to right, in the order it expects: low, middle,
                    // high, then sign and scale.
                    decimal value = new([(int)_r.ReadUInt32(), (int)_r.ReadUInt32(), (int)_r.ReadUInt32(), (int)_r.ReadUInt32()]);
                    return keep ? value : null;
                }
                catch (ArgumentException)
                {
                    throw _r.Fail("a decimal number is malformed");
                }
            case ValueTag.String:
                return keep ? _r.ReadString() : SkipText();
            case ValueTag.Record:
                if (!keep)
                {
                    SkipFields(depth + 1);
                    return null;
                }
                // No known set is passed on, so the class's filter applies to top-level fields
                // only and a kept record keeps all its inner fields.
                return new RecordValue(ReadFields(depth + 1));
            case ValueTag.Sequence:
                {
                    int count = _r.ReadCount();
                    var items = keep ? new object?[count] : null;
                    for (int i = 0; i < count; i++)
                    {
                        // Runs for skipped sequences too, since only reading each item finds where
                        // the next one starts.
                        object? item = ReadValue(depth + 1, keep);
                        if (items is not null)
                        {
                            items[i] = item;
                        }
                    }
                    return items is null ? null : new SequenceValue(items);
                }
            case ValueTag.Bytes:
                {
                    ReadOnlyMemory<byte> bytes = ReadBlob(1, keep, out byte[]? inflated);
                    // ReadBlob sets inflated only for a kept deflated array; otherwise the bytes
                    // are wrapped as a view.
                    return keep ? inflated ?? (object)new StoredBytesValue(bytes) : null;
                }
            case ValueTag.Floats:
                {
                    ReadOnlyMemory<byte> floats = ReadBlob(4, keep, out _);
                    // The length is a multiple of 4 by now, so the cast drops no bytes; ToArray
                    // copies them, so the result does not share the file's memory.
                    return keep ? MemoryMarshal.Cast<byte, float>(floats.Span).ToArray() : null;
                }
            case ValueTag.TreeRef:
                {
                    // Returned as stored, not resolved: the node it names may come later in the
                    // tree and not be read yet.
                    int index = _r.ReadIndex();
                    return keep ? new TreeRefValue(index) : null;
                }
            case ValueTag.LocalRef:
                {
                    int index = _r.ReadIndex();
                    return keep ? new LocalRefValue(index) : null;
                }
            case ValueTag.AssetRef:
                {
                    AssetRef reference = AssetRef.Read(_r);
                    return keep ? reference : null;
                }
            case ValueTag.ShaderName:
                return keep ? new ShaderNameValue(_r.ReadString()) : SkipText();
            default:
                // The length of an unknown kind cannot be told, so it cannot be stepped over, not
                // even in a skipped field.
                throw _r.Fail($"unknown value kind {(byte)tag}");
        }
    }

    void SkipFields(int depth)
    {
        // The same limit as in ReadFields, so a record nested too deep fails whether or not it is
        // kept.
        if (depth > ValueEncoder.MaxDepth)
        {
            throw _r.Fail($"values are nested more than {ValueEncoder.MaxDepth} levels deep");
        }
        int count = _r.ReadCount(minimumSize: 2);
        for (int i = 0; i < count; i++)
        {
            SkipText();
            ReadValue(depth, keep: false);
        }
    }

    /// <summary>Skips a text without decoding it; null.</summary>
    object? SkipText()
    {
        // The inner call reads the length prefix first, then that many bytes are passed over.
        _r.Skip(_r.ReadCount());
        return null;
    }

    /// <summary>
    /// Reads a stored array: bytes stored as they are come back as a view of the file's bytes, deflated
    /// ones as the array they were inflated into (also given as <paramref name="inflated"/>). An array not
    /// kept is checked and skipped, never inflated.
    /// </summary>
    ReadOnlyMemory<byte> ReadBlob(int elementSize, bool keep, out byte[]? inflated)
    {
        inflated = null;
        byte mode = _r.ReadByte();
        ulong length = _r.ReadVarUInt();
        // This is the length after inflating. For floats, 10 bytes leave a remainder of 2 and
        // fail; with an element size of 1 no length fails.
        if (length % (ulong)elementSize != 0)
        {
            throw _r.Fail($"an array of {elementSize}-byte values is {length} bytes long");
        }
        switch (mode)
        {
            case 0:
                // Compared as ulong before the cast to int below, so a huge length is refused and
                // not cut down to a small one.
                if (length > (ulong)_r.Remaining)
                {
                    throw _r.Fail($"an array of {length} bytes does not fit in the {_r.Remaining} bytes left");
                }
                // Skip returns the position it started from, which becomes the start of the view;
                // nothing is copied.
                return new ReadOnlyMemory<byte>(_r.Data, _r.Skip((int)length), (int)length);
            case 1:
                {
                    int stored = _r.ReadCount();
                    // Checked before allocating, and for skipped arrays too. Ten stored bytes may
                    // claim up to 10 * 1100 + 64 = 11064; the second test keeps the int cast below
                    // exact.
                    if (length > (ulong)(stored * MaxInflateRatio + 64) || length > (ulong)Array.MaxLength)
                    {
                        throw _r.Fail($"{stored} deflated bytes claim to hold {length} bytes");
                    }
                    // Moves past the deflated bytes now, so the next value is found however much
                    // of them the zlib stream consumes.
                    int start = _r.Skip(stored);
                    if (!keep)
                    {
                        return ReadOnlyMemory<byte>.Empty;
                    }
                    _inflated += (long)length;
                    // Takes the entry's total so far, not this array's length: arrays of 100 and
                    // then 50 bytes pass 100 and then 150.
                    if (!_file.Inflation.TryCharge(_entry, _inflated))
                    {
                        throw _r.Fail($"its deflated arrays would inflate past the {_file.Inflation.Limit} bytes a bundle of {_file.Data.Length} bytes may hold");
                    }
                    byte[] raw = new byte[(int)length];
                    try
                    {
                        using var zlib = new ZLibStream(new MemoryStream(_r.Data, start, stored, writable: false), CompressionMode.Decompress);
                        zlib.ReadExactly(raw);
                        // ReadExactly already fails on too little data; one more byte here shows
                        // that there is too much.
                        if (zlib.ReadByte() >= 0)
                        {
                            throw _r.Fail($"the deflated array holds more than the {length} bytes it names");
                        }
                    }
                    catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
                    {
                        throw _r.Fail($"a deflated array is damaged ({ex.Message})");
                    }
                    inflated = raw;
                    return raw;
                }
            default:
                throw _r.Fail($"unknown array storage {mode}");
        }
    }
}
