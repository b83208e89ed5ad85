using System.IO.Compression;

namespace Zorbit.Pack;

/// <summary>
/// An in-app root inside an Android app package: a zip whose "assets/" folder holds the files. The zip is
/// rewritten whole when anything changed, with its entries in path order, stored uncompressed (bundles
/// compress their own data) and stamped with one fixed time, so the same files give the same bytes.
/// </summary>
internal sealed class PackageOutput(string packagePath, IEnumerable<OutputRecord> previous) : OutputStore(previous)
{
    public const string AssetsFolder = "assets/";

    static readonly DateTimeOffset s_stamp = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    Dictionary<string, long>? _entries;

    public override bool Holds(OutputRecord record) => Entries().TryGetValue(record.Path, out long length) && length == record.Length;

    public override byte[]? ReadPrevious(string path)
    {
        if (!Entries().ContainsKey(path))
        {
            return null;
        }
        using ZipArchive zip = ZipFile.OpenRead(packagePath);
        return Read(zip.GetEntry(AssetsFolder + path)!);
    }

    protected override void Write(List<string> changed, List<string> removed, SortedDictionary<string, OutputRecord> all, Dictionary<string, byte[]> content)
    {
        if (changed.Count == 0 && removed.Count == 0 && File.Exists(packagePath))
        {
            return;
        }
        using var buffer = new MemoryStream();
        ZipArchive? old = null;
        try
        {
            using var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true);
            foreach (string path in all.Keys)
            {
                if (!content.TryGetValue(path, out byte[]? bytes))
                {
                    old ??= ZipFile.OpenRead(packagePath);
                    bytes = Read(old.GetEntry(AssetsFolder + path) ?? throw new InvalidOperationException($"The package '{packagePath}' lost its entry '{AssetsFolder + path}' while packing."));
                }
                ZipArchiveEntry entry = zip.CreateEntry(AssetsFolder + path, CompressionLevel.NoCompression);
                entry.LastWriteTime = s_stamp;
                using Stream stream = entry.Open();
                stream.Write(bytes);
            }
        }
        finally
        {
            old?.Dispose();
        }
        WriteFile(packagePath, buffer.ToArray());
        _entries = null;
    }

    /// <summary>The asset entries of the last package with their lengths; empty when there is no package or it is no zip.</summary>
    Dictionary<string, long> Entries()
    {
        if (_entries is not null)
        {
            return _entries;
        }
        _entries = new Dictionary<string, long>(StringComparer.Ordinal);
        if (!File.Exists(packagePath))
        {
            return _entries;
        }
        try
        {
            using ZipArchive zip = ZipFile.OpenRead(packagePath);
            foreach (ZipArchiveEntry entry in zip.Entries)
            {
                if (entry.FullName.StartsWith(AssetsFolder, StringComparison.Ordinal))
                {
                    _entries[entry.FullName[AssetsFolder.Length..]] = entry.Length;
                }
            }
        }
        catch (InvalidDataException)
        {
            _entries.Clear();
        }
        return _entries;
    }

    static byte[] Read(ZipArchiveEntry entry)
    {
        using Stream stream = entry.Open();
        using var copy = new MemoryStream((int)Math.Min(entry.Length, int.MaxValue));
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
