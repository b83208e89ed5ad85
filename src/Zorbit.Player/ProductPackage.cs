using Orvex;
using Zorbit.Pack;

namespace Zorbit.Player;

/// <summary>The game's product folder, and its package for the emulated device, packed again when its sources changed.</summary>
internal static class ProductPackage
{
    const string ProductPath = "game/Product";

    /// <summary>The product folder given, or game/Product above the working folder or the player itself.</summary>
    public static string FindProduct(string? given)
    {
        if (given is not null)
        {
            return given;
        }
        string[] starts = [Environment.CurrentDirectory, AppContext.BaseDirectory];
        foreach (string start in starts)
        {
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, ProductPath);
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        throw new StartupException($"No product folder was given and no {ProductPath} was found above '{starts[0]}' or '{starts[1]}'. Pass --product DIR.");
    }

    /// <summary>
    /// Brings the device's in-app folder up to date with the product: the app package in the device's app
    /// folder on Android, the streaming-assets folder of a desktop player, the product's own bundle folder
    /// in the editor. Cheap when nothing changed. <paramref name="assemblies"/> hold the game's own component classes.
    /// </summary>
    public static PackResult Pack(string product, ApplicationSettings device, IReadOnlyList<System.Reflection.Assembly> assemblies) => Pack(new PackOptions
    {
        Assemblies = assemblies,
        // The same options as the command-line packer's: the product's "AppConfigs" decides how its scripts ship.
        ProductFolder = product,
        Platform = device.Platform switch
        {
            DevicePlatform.Android => PackPlatform.Android,
            DevicePlatform.Editor => PackPlatform.Editor,
            DevicePlatform.Windows => PackPlatform.Windows,
            DevicePlatform.MacOS => PackPlatform.MacOS,
            _ => throw new StartupException($"The player cannot emulate a {device.Platform} device."),
        },
        OutputFolder = device.Platform switch
        {
            DevicePlatform.Android => Path.GetDirectoryName(device.DataPath),
            DevicePlatform.Windows or DevicePlatform.MacOS => device.StreamingAssetsPath,
            _ => null,
        },
    });

    static PackResult Pack(PackOptions options)
    {
        string product = options.ProductFolder;
        try
        {
            return ProductPacker.Pack(options);
        }
        catch (PackException ex)
        {
            throw new StartupException(ex.Message, ex);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The product '{product}' could not be packed: {ex.Message}", ex);
        }
    }
}
