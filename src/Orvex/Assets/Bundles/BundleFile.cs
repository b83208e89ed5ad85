using System.Buffers.Binary;
using System.IO.Hashing;

namespace Orvex;

/// <summary>
/// The layout of a bundle file and its checks. A file is a fixed header, a table, and the asset payloads:
/// <code>
/// 0  "ORVB"                 magic
/// 4  u16 version            1
/// 6  u16 flags              bit 0: streamed-scene bundle
/// 8  u64 file length
/// 16 u32 table end          offset of the first payload
/// 20 u32 0
/// 24 u64 header checksum    XxHash3 of bytes 0..24 and 32..table end
/// 32 table: bundle name, dependency bundle names, main asset index + 1 (0: none),
///    entries (name, type name, payload offset from the table end, payload length, payload XxHash3)
/// </code>
/// Numbers in the table are variable-length; texts are UTF-8 with their byte count in front.
/// </summary>
internal sealed class BundleFile
{
    public const int HeaderSize = 32;
    public const ushort Version = 1;
    public const ushort StreamedScenesFlag = 1;
    static ReadOnlySpan<byte> Magic => "ORVB"u8;

    BundleFile(byte[] data, string name, string[] dependencies, int mainIndex, BundleEntry[] entries, bool streamedScenes)
    {
        Data = data;
        Name = name;
        Dependencies = dependencies;
        MainIndex = mainIndex;
        Entries = entries;
        IsStreamedSceneBundle = streamedScenes;
        Inflation = new InflationBudget(data.Length);
    }

    public byte[] Data { get; }

    public string Name { get; }

    /// <summary>The bundles whose assets this one refers to, in name order.</summary>
    public string[] Dependencies { get; }

    public int MainIndex { get; }

    public BundleEntry[] Entries { get; }

    public bool IsStreamedSceneBundle { get; }

    /// <summary>What the file's deflated arrays may inflate into, in all.</summary>
    public InflationBudget Inflation { get; }

    /// <summary>Writes the header in front of a file whose table and payloads are in place, and seals it with its checksums.</summary>
    public static void WriteHeader(Span<byte> file, int tableEnd, bool streamedScenes)
    {
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(file[6..], streamedScenes ? StreamedScenesFlag : (ushort)0);
        BinaryPrimitives.WriteUInt64LittleEndian(file[8..], (ulong)file.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file[16..], (uint)tableEnd);
        BinaryPrimitives.WriteUInt32LittleEndian(file[20..], 0);
        BinaryPrimitives.WriteUInt64LittleEndian(file[24..], HeaderHash(file, tableEnd));
    }

    public static ulong HeaderHash(ReadOnlySpan<byte> file, int tableEnd)
    {
        var hash = new XxHash3();
        hash.Append(file[..24]);
        hash.Append(file[HeaderSize..tableEnd]);
        return hash.GetCurrentHashAsUInt64();
    }

    public static ulong PayloadHash(ReadOnlySpan<byte> payload) => XxHash3.HashToUInt64(payload);

    /// <summary>
    /// Reads and checks a whole file: header, table and every payload's checksum. <paramref name="progress"/>
    /// receives the fraction checked so far. Raises <see cref="BundleFormatException"/> naming the first fault.
    /// </summary>
    public static BundleFile Parse(byte[] data, Action<float>? progress = null)
    {
        if (data.Length < HeaderSize)
        {
            throw new BundleFormatException($"it is {data.Length} bytes long, shorter than the {HeaderSize}-byte header of a bundle");
        }
        ReadOnlySpan<byte> span = data;
        if (!span[..4].SequenceEqual(Magic))
        {
            throw new BundleFormatException("it does not start with the bundle mark \"ORVB\"");
        }
        var header = new PayloadReader(data, 4, HeaderSize - 4, "the header");
        ushort version = header.ReadUInt16();
        if (version != Version)
        {
            throw new BundleFormatException($"it is of format version {version}; this engine reads version {Version}");
        }
        ushort flags = header.ReadUInt16();
        ulong length = header.ReadUInt64();
        if (length != (ulong)data.Length)
        {
            throw new BundleFormatException(length > (ulong)data.Length
                ? $"it is truncated: {data.Length} bytes of the {length} its header names"
                : $"it is {data.Length} bytes long while its header names {length}");
        }
        uint tableEnd = header.ReadUInt32();
        header.ReadUInt32();
        ulong headerHash = header.ReadUInt64();
        if (tableEnd < HeaderSize || tableEnd > (uint)data.Length || (flags & ~StreamedScenesFlag) != 0)
        {
            throw new BundleFormatException("its header is damaged");
        }
        if (HeaderHash(span, (int)tableEnd) != headerHash)
        {
            throw new BundleFormatException("the checksum of its header and asset table does not match (the bytes are damaged)");
        }

        var table = new PayloadReader(data, HeaderSize, (int)tableEnd - HeaderSize, "the asset table");
        string name = table.ReadString();
        if (name.Length == 0)
        {
            throw table.Fail("the bundle has no name");
        }
        var dependencies = new string[table.ReadCount()];
        for (int i = 0; i < dependencies.Length; i++)
        {
            dependencies[i] = table.ReadString();
        }
        ulong main = table.ReadVarUInt();
        var entries = new BundleEntry[table.ReadCount(minimumSize: 12)];
        var keys = new HashSet<(string, string)>();
        long total = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            string entryName = table.ReadString();
            string typeName = table.ReadString();
            ulong offset = table.ReadVarUInt();
            ulong size = table.ReadVarUInt();
            ulong hash = table.ReadUInt64();
            ulong dataLength = (ulong)data.Length - tableEnd;
            if (offset > dataLength || size > dataLength - offset)
            {
                throw table.Fail($"the asset '{entryName}' lies outside the file (offset {offset}, {size} bytes)");
            }
            offset += tableEnd;
            if (!keys.Add((entryName.ToLowerInvariant(), typeName)))
            {
                throw table.Fail($"two assets are named '{entryName}' with the type {typeName}");
            }
            entries[i] = new BundleEntry(entryName, typeName, (int)offset, (int)size, hash);
            total += (long)size;
        }
        if (!table.AtEnd)
        {
            throw table.Fail($"{table.Remaining} bytes follow the last entry");
        }
        if (main > (ulong)entries.Length)
        {
            throw table.Fail($"the main asset is number {main} of {entries.Length}");
        }
        bool scenes = (flags & StreamedScenesFlag) != 0;
        foreach (BundleEntry entry in entries)
        {
            if ((entry.Kind == EntryKind.Scene) != scenes)
            {
                throw table.Fail(scenes ? $"the streamed-scene bundle holds the asset '{entry.Name}', which is not a scene" : $"the scene '{entry.Name}' lies in a bundle not marked as a streamed-scene bundle");
            }
        }

        long checkedBytes = 0;
        progress?.Invoke(0f);
        foreach (BundleEntry entry in entries)
        {
            if (PayloadHash(span.Slice(entry.Offset, entry.Length)) != entry.Hash)
            {
                throw new BundleFormatException($"the checksum of the asset '{entry.Name}' does not match (the bytes are damaged)");
            }
            checkedBytes += entry.Length;
            progress?.Invoke(total == 0 ? 1f : (float)((double)checkedBytes / total));
        }
        return new BundleFile(data, name, dependencies, (int)main - 1, entries, scenes);
    }
}
