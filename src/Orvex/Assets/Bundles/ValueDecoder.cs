using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Orvex;

/// <summary>
/// Reads payloads into <see cref="EntryRecord"/>s. Numbers come back as long, ulong, float, double or
/// decimal; texts as string; float arrays and deflated byte arrays as arrays, byte arrays stored as they are as
/// <see cref="StoredBytesValue"/> views of the file; records, sequences and references as the
/// record types of <see cref="EntryRecord"/>. Any fault raises <see cref="BundleFormatException"/>.
/// </summary>
internal static class ValueDecoder
{
    /// <summary>A deflated array can be at most this many times its stored size (zlib's own limit is about 1032).</summary>
    const long MaxInflateRatio = 1100;

    public static EntryRecord ReadEntry(BundleFile file, BundleEntry entry)
    {
        var r = new PayloadReader(file.Data, entry.Offset, entry.Length, $"the asset '{entry.Name}'");
        var objects = new ObjectRecord[r.ReadCount(minimumSize: 3)];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = new ObjectRecord(r.ReadString(), r.ReadString(), ReadFields(r, 0));
        }
        string? sceneName = null;
        NodeRecord[][] trees;
        switch (entry.Kind)
        {
            case EntryKind.Template:
                trees = [ReadTree(r)];
                break;
            case EntryKind.Scene:
                sceneName = r.ReadString();
                if (sceneName.Length == 0)
                {
                    throw r.Fail("the scene has no name");
                }
                trees = new NodeRecord[r.ReadCount()][];
                for (int i = 0; i < trees.Length; i++)
                {
                    trees[i] = ReadTree(r);
                }
                break;
            default:
                if (objects.Length == 0)
                {
                    throw r.Fail("it holds no object");
                }
                trees = [];
                break;
        }
        if (!r.AtEnd)
        {
            throw r.Fail($"{r.Remaining} bytes follow its end");
        }
        return new EntryRecord(objects, sceneName, trees);
    }

    static NodeRecord[] ReadTree(PayloadReader r)
    {
        var nodes = new NodeRecord[r.ReadCount(minimumSize: 5)];
        if (nodes.Length == 0)
        {
            throw r.Fail("a tree has no root");
        }
        for (int i = 0; i < nodes.Length; i++)
        {
            int parent = r.ReadIndex() - 1;
            if (i == 0 ? parent != -1 : parent < 0 || parent >= i)
            {
                throw r.Fail($"object {i} of a tree names {parent} as its parent");
            }
            string name = r.ReadString();
            byte flags = r.ReadByte();
            int layer = r.ReadIndex();
            var components = new ComponentRecord[r.ReadCount(minimumSize: 2)];
            for (int c = 0; c < components.Length; c++)
            {
                components[c] = new ComponentRecord(r.ReadString(), ReadFields(r, 0));
            }
            nodes[i] = new NodeRecord(parent, name, (flags & 1) != 0, (flags & 2) != 0, layer, components);
        }
        return nodes;
    }

    static FieldRecord[] ReadFields(PayloadReader r, int depth)
    {
        if (depth > ValueEncoder.MaxDepth)
        {
            throw r.Fail($"values are nested more than {ValueEncoder.MaxDepth} levels deep");
        }
        var fields = new FieldRecord[r.ReadCount(minimumSize: 2)];
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i] = new FieldRecord(r.ReadString(), ReadValue(r, depth));
        }
        return fields;
    }

    static object? ReadValue(PayloadReader r, int depth)
    {
        var tag = (ValueTag)r.ReadByte();
        switch (tag)
        {
            case ValueTag.Null:
                return null;
            case ValueTag.False:
                return false;
            case ValueTag.True:
                return true;
            case ValueTag.Int:
                return r.ReadVarInt();
            case ValueTag.UInt:
                return r.ReadVarUInt();
            case ValueTag.Single:
                return r.ReadSingle();
            case ValueTag.Double:
                return r.ReadDouble();
            case ValueTag.Decimal:
                try
                {
                    return new decimal([(int)r.ReadUInt32(), (int)r.ReadUInt32(), (int)r.ReadUInt32(), (int)r.ReadUInt32()]);
                }
                catch (ArgumentException)
                {
                    throw r.Fail("a decimal number is malformed");
                }
            case ValueTag.String:
                return r.ReadString();
            case ValueTag.Record:
                return new RecordValue(ReadFields(r, depth + 1));
            case ValueTag.Sequence:
            {
                var items = new object?[r.ReadCount()];
                for (int i = 0; i < items.Length; i++)
                {
                    items[i] = ReadValue(r, depth + 1);
                }
                return new SequenceValue(items);
            }
            case ValueTag.Bytes:
            {
                ReadOnlyMemory<byte> bytes = ReadBlob(r, 1, out byte[]? inflated);
                return inflated ?? (object)new StoredBytesValue(bytes);
            }
            case ValueTag.Floats:
                return MemoryMarshal.Cast<byte, float>(ReadBlob(r, 4, out _).Span).ToArray();
            case ValueTag.TreeRef:
                return new TreeRefValue(r.ReadIndex());
            case ValueTag.LocalRef:
                return new LocalRefValue(r.ReadIndex());
            case ValueTag.AssetRef:
                return AssetRef.Read(r);
            case ValueTag.ShaderName:
                return new ShaderNameValue(r.ReadString());
            default:
                throw r.Fail($"unknown value kind {(byte)tag}");
        }
    }

    /// <summary>
    /// Reads a stored array: bytes stored as they are come back as a view of the file's bytes, deflated
    /// ones as the array they were inflated into (also given as <paramref name="inflated"/>).
    /// </summary>
    static ReadOnlyMemory<byte> ReadBlob(PayloadReader r, int elementSize, out byte[]? inflated)
    {
        inflated = null;
        byte mode = r.ReadByte();
        ulong length = r.ReadVarUInt();
        if (length % (ulong)elementSize != 0)
        {
            throw r.Fail($"an array of {elementSize}-byte values is {length} bytes long");
        }
        switch (mode)
        {
            case 0:
                if (length > (ulong)r.Remaining)
                {
                    throw r.Fail($"an array of {length} bytes does not fit in the {r.Remaining} bytes left");
                }
                return new ReadOnlyMemory<byte>(r.Data, r.Skip((int)length), (int)length);
            case 1:
            {
                int stored = r.ReadCount();
                if (length > (ulong)(stored * MaxInflateRatio + 64) || length > (ulong)Array.MaxLength)
                {
                    throw r.Fail($"{stored} deflated bytes claim to hold {length} bytes");
                }
                int start = r.Skip(stored);
                byte[] raw = new byte[(int)length];
                try
                {
                    using var zlib = new ZLibStream(new MemoryStream(r.Data, start, stored, writable: false), CompressionMode.Decompress);
                    zlib.ReadExactly(raw);
                    if (zlib.ReadByte() >= 0)
                    {
                        throw r.Fail($"the deflated array holds more than the {length} bytes it names");
                    }
                }
                catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
                {
                    throw r.Fail($"a deflated array is damaged ({ex.Message})");
                }
                inflated = raw;
                return raw;
            }
            default:
                throw r.Fail($"unknown array storage {mode}");
        }
    }
}
