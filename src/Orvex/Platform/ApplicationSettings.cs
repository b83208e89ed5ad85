using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Orvex;

/// <summary>
/// Everything the host tells the engine about the application and the device: platform, build flags,
/// the four folders and device information. <see cref="Application"/> reads it. Use
/// <see cref="ForProfile"/> for a consistent device profile rooted in a folder of this machine, then
/// adjust single values with <c>with</c>.
/// </summary>
public sealed record ApplicationSettings
{
    /// <summary>The device kind.</summary>
    public required DevicePlatform Platform { get; init; }

    /// <summary>The desktop operating system under the editor or a desktop player; defaults to the machine's own.</summary>
    public DesktopOS HostOS { get; init; } = CurrentOS();

    /// <summary>Whether this is a development build (extra logging, diagnostics).</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>The product's display name.</summary>
    public string ProductName { get; init; } = "Zorbit";

    /// <summary>The application identifier (package name), such as "com.example.game".</summary>
    public string Identifier { get; init; } = "com.zorbit.game";

    /// <summary>The application data folder; on Android the path of the application package.</summary>
    public required string DataPath { get; init; }

    /// <summary>The read-only folder packaged with the application; on Android a "jar:file://…!/assets" address inside the package.</summary>
    public required string StreamingAssetsPath { get; init; }

    /// <summary>The writable per-user folder that persists between runs.</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>The writable folder for caches the system may clear.</summary>
    public required string TemporaryCachePath { get; init; }

    /// <summary>
    /// The folder of this machine where files the application shares with other apps land (what the
    /// emulated share sheet delivers to), one subfolder per receiving app.
    /// </summary>
    public required string OutboxPath { get; init; }

    /// <summary>The device model text.</summary>
    public string DeviceModel { get; init; } = "Unknown device";

    /// <summary>An identifier of the device that stays the same between runs.</summary>
    public string DeviceUniqueIdentifier { get; init; } = "";

    /// <summary>The graphics device and API version text.</summary>
    public string GraphicsDeviceVersion { get; init; } = "Headless";

    /// <summary>
    /// The build target the development editor is set to, by its editor name ("Android", "iOS",
    /// "StandaloneWindows64", "StandaloneOSXUniversal" …); read only in the editor.
    /// </summary>
    public string EditorBuildTarget { get; init; } = "Android";

    /// <summary>Whether the application has focus when the engine starts.</summary>
    public bool StartsFocused { get; init; } = true;

    /// <summary>
    /// The settings of a device profile whose folders all lie under <paramref name="deviceRoot"/> (a folder
    /// of this machine standing in for the device's storage), laid out as that platform lays them out.
    /// No folder is created here.
    /// </summary>
    public static ApplicationSettings ForProfile(DevicePlatform platform, string deviceRoot, string productName = "Zorbit", string identifier = "com.zorbit.game")
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceRoot);
        ArgumentException.ThrowIfNullOrEmpty(productName);
        ArgumentException.ThrowIfNullOrEmpty(identifier);
        string root = Path.GetFullPath(deviceRoot).Replace('\\', '/').TrimEnd('/');
        string deviceId = DeviceId(platform, root);
        string desktop = $"{Environment.MachineName} ({RuntimeInformation.OSDescription})";
        ApplicationSettings Profile(string data, string streamingAssets, string persistent, string temporary, string model) => new()
        {
            Platform = platform,
            ProductName = productName,
            Identifier = identifier,
            DataPath = data,
            StreamingAssetsPath = streamingAssets,
            PersistentDataPath = persistent,
            TemporaryCachePath = temporary,
            OutboxPath = $"{root}/Outbox",
            DeviceModel = model,
            DeviceUniqueIdentifier = deviceId,
        };
        string package = $"{root}/data/app/{identifier}/base.apk";
        return platform switch
        {
            DevicePlatform.Editor => Profile($"{root}/Assets", $"{root}/Assets/StreamingAssets",
                $"{root}/PersistentData/{identifier}", $"{root}/Temp/{identifier}", desktop) with
            {
                IsDevelopmentBuild = true,
            },
            DevicePlatform.Android => Profile(package, $"jar:file://{package}!/assets",
                $"{root}/storage/emulated/0/Android/data/{identifier}/files", $"{root}/storage/emulated/0/Android/data/{identifier}/cache", "Orvex Virtual Phone"),
            DevicePlatform.Windows => Profile($"{root}/{productName}_Data", $"{root}/{productName}_Data/StreamingAssets",
                $"{root}/AppData/LocalLow/{identifier}", $"{root}/AppData/Local/Temp/{identifier}", desktop) with
            {
                HostOS = DesktopOS.Windows,
            },
            DevicePlatform.MacOS => Profile($"{root}/{productName}.app/Contents", $"{root}/{productName}.app/Contents/Resources/Data/StreamingAssets",
                $"{root}/Library/Application Support/{identifier}", $"{root}/Library/Caches/{identifier}", desktop) with
            {
                HostOS = DesktopOS.MacOS,
            },
            DevicePlatform.iOS => Profile($"{root}/{productName}.app/Data", $"{root}/{productName}.app/Data/Raw",
                $"{root}/Documents", $"{root}/Library/Caches", "Orvex Virtual iPhone"),
            _ => throw new ArgumentOutOfRangeException(nameof(platform), platform, "Unknown device platform."),
        };
    }

    static string DeviceId(DevicePlatform platform, string root)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{platform}|{Environment.MachineName}|{root}"));
        return Convert.ToHexStringLower(hash, 0, 16);
    }

    static DesktopOS CurrentOS() =>
        OperatingSystem.IsWindows() ? DesktopOS.Windows : OperatingSystem.IsMacOS() ? DesktopOS.MacOS : DesktopOS.Linux;
}
