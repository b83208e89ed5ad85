using Orvex;

namespace Zorbit.Player;

/// <summary>The emulated device: its settings from the profile of the chosen platform, and its folders on this machine.</summary>
internal static class DeviceProfile
{
    /// <summary>The folder of this machine that stands in for the device's storage: the one given, or one per platform in the user's local data.</summary>
    public static string Root(PlayerOptions options) =>
        options.DeviceFolder ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Zorbit", "Devices", options.Platform.ToString());

    /// <summary>The device's settings as the options ask, with its writable folders created.</summary>
    public static ApplicationSettings Prepare(PlayerOptions options)
    {
        ApplicationSettings settings = ApplicationSettings.ForProfile(options.Platform, Root(options));
        if (options.DebugBuild)
        {
            settings = settings with { IsDevelopmentBuild = true };
        }
        if (options.PersistentFolder is { } persistent)
        {
            settings = settings with { PersistentDataPath = persistent.Replace('\\', '/') };
        }
        if (options.OutboxFolder is { } outbox)
        {
            settings = settings with { OutboxPath = outbox.Replace('\\', '/') };
        }
        try
        {
            Directory.CreateDirectory(settings.PersistentDataPath);
            Directory.CreateDirectory(settings.TemporaryCachePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The device's folders cannot be made under '{Root(options)}': {ex.Message}", ex);
        }
        return settings;
    }
}
