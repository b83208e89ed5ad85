using System.IO.Compression;
using Zorbit.Pack;

namespace Zorbit.Player;

/// <summary>Reads files of a packed in-app folder: entries under "assets/" of an app package, or files of a folder.</summary>
internal sealed class PackageFiles : IDisposable
{
    readonly string _root;
    readonly ZipArchive? _package;

    PackageFiles(string root, ZipArchive? package)
    {
        _root = root;
        _package = package;
    }

    public static PackageFiles Open(PackResult packed)
    {
        if (!packed.IsPackage)
        {
            return new PackageFiles(packed.InAppPath, null);
        }
        try
        {
            return new PackageFiles(packed.InAppPath, ZipFile.OpenRead(packed.InAppPath));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new StartupException($"The app package '{packed.InAppPath}' cannot be opened: {ex.Message}", ex);
        }
    }

    /// <summary>The bytes of <paramref name="path"/> (relative to the in-app root, with '/'), or null when there is no such file.</summary>
    public byte[]? Read(string path)
    {
        if (_package is not null)
        {
            ZipArchiveEntry? entry = _package.GetEntry("assets/" + path);
            if (entry is null)
            {
                return null;
            }
            using Stream stream = entry.Open();
            using var copy = new MemoryStream((int)Math.Min(entry.Length, int.MaxValue));
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        string file = Path.Combine(_root, path.Replace('/', Path.DirectorySeparatorChar));
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    /// <summary>Where <paramref name="path"/> lies, for messages.</summary>
    public string Describe(string path) => _package is not null ? $"{_root}!/assets/{path}" : Path.Combine(_root, path);

    public void Dispose() => _package?.Dispose();
}
