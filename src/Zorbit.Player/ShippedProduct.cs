using System.IO.Compression;
using Orvex;
using Zorbit.Pack;

namespace Zorbit.Player;

/// <summary>
/// The game a published player carries: the app package packed at publish time, in the folder
/// <see cref="FolderName"/> beside the player. The player installs it on the emulated phone, as a store would,
/// and plays it without packing: no product sources are needed.
/// </summary>
internal static class ShippedProduct
{
    /// <summary>The folder beside the player that holds the packed game (and, above it, the device's fonts).</summary>
    public const string FolderName = "Product";

    /// <summary>The app package's file name in that folder.</summary>
    public const string PackageName = "base.apk";

    /// <summary>The shipped game's folder beside the player in <paramref name="playerFolder"/>, or null for a player that ships none.</summary>
    public static string? Find(string playerFolder)
    {
        string folder = Path.Combine(playerFolder, FolderName);
        return File.Exists(Path.Combine(folder, PackageName)) ? folder : null;
    }

    /// <summary>
    /// Copies the app package to the device's app folder unless the same one is there already, and describes
    /// it as a pack would.
    /// </summary>
    public static PackResult Install(string folder, ApplicationSettings device)
    {
        if (device.Platform != DevicePlatform.Android)
        {
            throw new StartupException($"This player ships its game packed for the android device only, not for {device.Platform.ToString().ToLowerInvariant()}; pass --product DIR with the product's sources to play it there.");
        }
        string shipped = Path.Combine(folder, PackageName);
        string installed = device.DataPath;
        try
        {
            var source = new FileInfo(shipped);
            var target = new FileInfo(installed);
            bool upToDate = target.Exists && target.Length == source.Length && target.LastWriteTimeUtc == source.LastWriteTimeUtc;
            if (!upToDate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(installed)!);
                File.Copy(shipped, installed, overwrite: true);
                File.SetLastWriteTimeUtc(installed, source.LastWriteTimeUtc);
            }
            return new PackResult
            {
                Platform = PackPlatform.Android,
                InAppPath = installed,
                BundlesFolder = BundlesFolder(installed),
                Resources = Orvex.Resources.PackageEntry,
                Built = [],
                Reused = [],
                Written = upToDate ? [] : [PackageName],
                Removed = [],
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new StartupException($"The shipped app package '{shipped}' cannot be installed at '{installed}': {ex.Message}", ex);
        }
    }

    // The manifest bundle is named after its platform folder: "assets/{bundles}/Android/Android".
    static string BundlesFolder(string package)
    {
        const string Manifest = "/Android/Android";
        using ZipArchive zip = ZipFile.OpenRead(package);
        foreach (ZipArchiveEntry entry in zip.Entries)
        {
            if (entry.FullName.StartsWith("assets/", StringComparison.Ordinal) && entry.FullName.EndsWith(Manifest, StringComparison.Ordinal))
            {
                return entry.FullName["assets/".Length..^"Android".Length];
            }
        }
        throw new InvalidDataException("it holds no manifest bundle (assets/…/Android/Android)");
    }
}
