using System.Reflection;

namespace Orvex;

/// <summary>
/// The running application: its platform, build flags, folders and device information (all from the
/// <see cref="ApplicationSettings"/> the host gave the engine), its focus, and quitting.
/// </summary>
public static class Application
{
    static ApplicationSettings Settings => Engine.Require().Settings;

    /// <summary>The device kind the application runs as.</summary>
    public static DevicePlatform Platform => Settings.Platform;

    /// <summary>True when running in the development editor.</summary>
    public static bool IsEditor => Settings.Platform == DevicePlatform.Editor;

    /// <summary>The build target the development editor is set to (see <see cref="ApplicationSettings.EditorBuildTarget"/>).</summary>
    public static string EditorBuildTarget => Settings.EditorBuildTarget;

    /// <summary>The desktop operating system under the editor or a desktop player.</summary>
    public static DesktopOS HostOS => Settings.HostOS;

    /// <summary>True in a development build.</summary>
    public static bool IsDevelopmentBuild => Settings.IsDevelopmentBuild;

    /// <summary>The product's display name.</summary>
    public static string ProductName => Settings.ProductName;

    /// <summary>The application identifier (package name).</summary>
    public static string Identifier => Settings.Identifier;

    /// <summary>The application data folder; on Android the path of the application package.</summary>
    public static string DataPath => Settings.DataPath;

    /// <summary>The read-only folder packaged with the application.</summary>
    public static string StreamingAssetsPath => Settings.StreamingAssetsPath;

    /// <summary>The writable per-user folder that persists between runs.</summary>
    public static string PersistentDataPath => Settings.PersistentDataPath;

    /// <summary>The writable folder for caches.</summary>
    public static string TemporaryCachePath => Settings.TemporaryCachePath;

    /// <summary>The folder where files shared with other apps land, one subfolder per receiving app.</summary>
    public static string OutboxPath => Settings.OutboxPath;

    /// <summary>The device model text.</summary>
    public static string DeviceModel => Settings.DeviceModel;

    /// <summary>An identifier of the device that stays the same between runs.</summary>
    public static string DeviceUniqueIdentifier => Settings.DeviceUniqueIdentifier;

    /// <summary>The graphics device and API version text.</summary>
    public static string GraphicsDeviceVersion => Settings.GraphicsDeviceVersion;

    /// <summary>The engine's name and version, such as "Orvex 0.1.0".</summary>
    public static string EngineVersion { get; } =
        "Orvex " + (typeof(Engine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
            ?? typeof(Engine).Assembly.GetName().Version?.ToString(3));

    /// <summary>Whether the application has input focus, as of the last focus notice delivered to behaviours.</summary>
    public static bool IsFocused => Engine.Require().IsFocused;

    /// <summary>True once the application has begun to quit.</summary>
    public static bool IsQuitting => Engine.Require().IsQuitting;

    /// <summary>
    /// Asks the application to quit. At the start of the next frame enabled behaviours receive
    /// OnApplicationQuit, stored settings are saved, every object is destroyed and the engine stops.
    /// </summary>
    public static void Quit() => Engine.Require().RequestQuit();
}
