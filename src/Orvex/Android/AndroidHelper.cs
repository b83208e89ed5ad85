using System.IO.Compression;
using System.Text;

namespace Orvex.Android;

/// <summary>
/// The application's Java helper that reads packaged files, emulated over the application package (a zip
/// whose packaged files are the entries under "assets/"). Static methods, each taking a path relative to
/// the assets folder: "isAssetExists" (boolean), "getAssetString" (the file as UTF-8 text) and
/// "getAssetBytes" (byte array).
/// </summary>
/// <remarks>
/// A path is an entry name, looked up exactly (case included) and never on disk, so ".." cannot leave the
/// package. Folders are not files: "isAssetExists" is false for them. Reading a file that is not there
/// raises "java.io.FileNotFoundException", an unreadable package "java.io.IOException", a null path
/// "java.lang.NullPointerException", all as <see cref="JavaException"/>. The package is opened for each call,
/// so a package rewritten while the application runs is read afresh.
/// </remarks>
public sealed class AndroidHelper : EmulatedJavaClass
{
    /// <summary>The Java class name of the helper.</summary>
    public const string ClassName = "com.zorbit.android.AndroidHelper";

    const string AssetsFolder = "assets/";

    /// <summary>Creates the helper over the application package at <paramref name="packagePath"/>.</summary>
    public AndroidHelper(string packagePath)
        : base(ClassName)
    {
        ArgumentException.ThrowIfNullOrEmpty(packagePath);
        PackagePath = packagePath;
    }

    /// <summary>The application package read by the helper.</summary>
    public string PackagePath { get; }

    /// <inheritdoc/>
    protected internal override object? CallStatic(string method, object?[] args)
    {
        if (!IsOneString(args, out string? path) || method is not ("isAssetExists" or "getAssetString" or "getAssetBytes"))
        {
            return base.CallStatic(method, args);
        }
        if (path is null)
        {
            throw new JavaException("java.lang.NullPointerException", $"{method} was given a null path");
        }
        return method switch
        {
            "isAssetExists" => Exists(path),
            "getAssetString" => Encoding.UTF8.GetString(Read(path)),
            _ => Read(path),
        };
    }

    bool Exists(string path)
    {
        if (!File.Exists(PackagePath))
        {
            return false;
        }
        return Open(zip => zip.GetEntry(AssetsFolder + path) is { Name.Length: > 0 });
    }

    byte[] Read(string path) => Open(zip =>
    {
        ZipArchiveEntry entry = zip.GetEntry(AssetsFolder + path) is { Name.Length: > 0 } found
            ? found
            : throw new JavaException("java.io.FileNotFoundException", path);
        using Stream stream = entry.Open();
        return StreamReading.ReadAll(stream, entry.Length, $"The asset '{path}' of '{PackagePath}'");
    });

    T Open<T>(Func<ZipArchive, T> read)
    {
        try
        {
            using ZipArchive zip = ZipFile.OpenRead(PackagePath);
            return read(zip);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new JavaException("java.io.IOException", $"cannot read the application package {PackagePath}: {ex.Message}", ex);
        }
    }
}
