/*
 * Checks the folders, identifiers and flags that an engine takes from its ApplicationSettings and
 * exposes through the static Application class. The settings come from ForProfile, which derives
 * them from a platform and a root folder. Tests that read Application first dispose the base
 * class's engine and start their own, while the identifier test compares settings without a new
 * engine.
 */
namespace Orvex.Tests;

public sealed class ApplicationTests : EngineTest
{
    [Theory]
    [InlineData(DevicePlatform.Editor, true, "/Assets/StreamingAssets")]
    [InlineData(DevicePlatform.Android, false, "/base.apk!/assets")]
    [InlineData(DevicePlatform.Windows, false, "/Zorbit_Data/StreamingAssets")]
    [InlineData(DevicePlatform.MacOS, false, "/Zorbit.app/Contents/Resources/Data/StreamingAssets")]
    [InlineData(DevicePlatform.iOS, false, "/Zorbit.app/Data/Raw")]
    public void Each_profile_lays_out_its_folders_under_the_device_root(DevicePlatform platform, bool editor, string streamingEnd)
    {
        Engine.Dispose();
        using var engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(platform, Root) });
        // Application paths use forward slashes, so the root is made absolute and converted the
        // same way before prefixes are compared.
        string root = Path.GetFullPath(Root).Replace('\\', '/');

        Assert.Equal(platform, Application.Platform);
        Assert.Equal(editor, Application.IsEditor);
        Assert.EndsWith(streamingEnd, Application.StreamingAssetsPath);
        Assert.All(new[] { Application.DataPath, Application.PersistentDataPath, Application.TemporaryCachePath }, path => Assert.StartsWith(root, path));
        Assert.NotEqual(Application.PersistentDataPath, Application.TemporaryCachePath);
        Assert.Matches("^[0-9a-f]{32}$", Application.DeviceUniqueIdentifier);
        Assert.False(string.IsNullOrWhiteSpace(Application.DeviceModel));
        Assert.StartsWith("Orvex ", Application.EngineVersion);
        if (platform == DevicePlatform.Android)
        {
            Assert.Equal($"jar:file://{Application.DataPath}!/assets", Application.StreamingAssetsPath);
        }
    }

    /// <summary>
    /// The root folder stands for the device: the same root gives the same identifier twice,
    /// another root a different one.
    /// </summary>
    [Fact]
    public void The_device_identifier_stays_the_same_for_the_same_device()
    {
        ApplicationSettings first = ApplicationSettings.ForProfile(DevicePlatform.Android, Root);
        ApplicationSettings second = ApplicationSettings.ForProfile(DevicePlatform.Android, Root);
        ApplicationSettings other = ApplicationSettings.ForProfile(DevicePlatform.Android, Root + "-other");
        Assert.Equal(first.DeviceUniqueIdentifier, second.DeviceUniqueIdentifier);
        Assert.NotEqual(first.DeviceUniqueIdentifier, other.DeviceUniqueIdentifier);
    }

    [Fact]
    public void Any_setting_can_be_given_by_the_host()
    {
        Engine.Dispose();
        // The with expression copies the profile and replaces only the four named values; the
        // engine must keep that very instance, and StartsFocused shows up as IsFocused.
        ApplicationSettings settings = ApplicationSettings.ForProfile(DevicePlatform.Android, Root) with
        {
            IsDevelopmentBuild = true,
            DeviceModel = "Pixel Test",
            GraphicsDeviceVersion = "OpenGL ES 3.2",
            StartsFocused = false,
        };
        using var engine = new Engine(new EngineOptions { Application = settings });
        Assert.True(Application.IsDevelopmentBuild);
        Assert.Equal("Pixel Test", Application.DeviceModel);
        Assert.Equal("OpenGL ES 3.2", Application.GraphicsDeviceVersion);
        Assert.False(Application.IsFocused);
        Assert.Same(settings, engine.Settings);
    }
}
